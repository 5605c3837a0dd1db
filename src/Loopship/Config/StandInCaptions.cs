/*
 * Turns the names of sprites and places into an English caption, a drawing kind and a colour.
 * ForSprite is a chain of rules in which the first match wins: exact names and numbered families
 * come first, loose substring tests later, and a plain mark catches the rest, so moving a rule can
 * change the look of names it was not meant for. Plate, ResultMark and RoleIcon take apart the
 * numbered names, and Pretty makes a caption from the name itself where the tables have none.
 * PlaceName does the same job for places with a table of its own. The tables are filled once and
 * only read here, so calls need no particular order.
 */
using System.Globalization;

namespace Loopship.Config;

/// <summary>What a stand-in rectangle is, which decides how it is drawn.</summary>
internal enum StandInKind { Panel, Button, Cursor, Plate, Backing, Icon, Swatch, Digit, Line, Thumb, Mark, Background }

/// <summary>English captions and kinds for the stand-in pictures, and the cast's names and colours.</summary>
internal static class StandInCaptions
{
    /// <summary>Names by character id 1..14 (0 is the player).</summary>
    public static readonly string[] CharacterNames =
        ["You", "Vesa", "Iko", "Dovan", "Fenna", "Drethmoor", "Wylo", "Quorl", "Pyrel", "Calder", "Ardo", "Miro", "Nirel", "LuNet", "Telvari"];

    /// <summary>A colour of its own for each character id 0..14.</summary>
    public static Rgba CharacterColour(int id) => id switch
    {
        0 => new Rgba(200, 200, 200),
        // Stepping five places round a wheel of fourteen keeps neighbouring ids far apart in hue.
        _ => Rgba.FromHsv((id - 1) * 5 % 14 * 360f / 14f + 8f, id % 2 == 0 ? 0.6f : 0.45f, id % 3 == 0 ? 0.7f : 0.9f),
    };

    /// <summary>The twelve player colours, as the game names them (the set-up's colour names, in their order).</summary>
    public static Rgba PlayerColour(int index) => s_playerColours[((index % 12) + 12) % 12];

    /// <summary>
    /// Runs in step with PlayerColourNames: the same index has to mean the same colour in both, so
    /// change them together. PlayerColour wraps its index into this table, so 12 gives entry 0 and
    /// -1 gives entry 11.
    /// </summary>
    private static readonly Rgba[] s_playerColours =
    [
        new(230, 50, 50), new(240, 140, 40), new(240, 215, 50), new(160, 210, 60), new(60, 170, 80), new(110, 200, 240),
        new(50, 90, 220), new(140, 70, 200), new(240, 130, 190), new(130, 85, 50), new(40, 40, 44), new(240, 240, 240),
    ];

    /// <summary>
    /// Indexed from 0 and not wrapped here; a caller that may hold a larger number has to take it
    /// modulo 12 first, as Plate does.
    /// </summary>
    public static readonly string[] PlayerColourNames =
        ["Red", "Orange", "Yellow", "Yellow-green", "Green", "Light blue", "Blue", "Purple", "Pink", "Brown", "Black", "White"];

    /// <summary>
    /// Captions by exact, case-sensitive sprite name. ForSprite looks here only after its early
    /// rules, so an entry has no effect for a name settled before that: gallery_A_KB is answered by
    /// the gallery switch in the "gallery" atlas, and by this table in the "gallery_button" atlas.
    /// </summary>
    private static readonly Dictionary<string, string> s_captions = new(StringComparer.Ordinal)
    {
        ["action_back"] = "Back", ["action_speak"] = "Speak", ["action_wait"] = "Wait", ["action_dataClose"] = "Close",
        ["action_yes"] = "Yes", ["action_start"] = "Start", ["action_back_one"] = "Back", ["action_change"] = "Change",
        ["action_data"] = "Data", ["action_menu"] = "Menu", ["action_input"] = "Input", ["action_delete"] = "Delete",
        ["action_no"] = "No", ["action_next"] = "Next", ["action_menu_close"] = "Close menu", ["action_dicision"] = "Decide",
        ["action_s_next"] = "", ["action_restart"] = "Restart", ["action_balanced"] = "Balanced", ["action_search"] = "Search",
        ["action_actionlist"] = "Skill list", ["action_keyconfig"] = "Key config", ["action_cursor"] = "",
        ["menu_item01"] = "Load", ["menu_item02"] = "Skills", ["menu_item03"] = "Options", ["menu_item04"] = "Help",
        ["menu_item05"] = "Title", ["menu_item07"] = "Restart loop", ["menu_startMenu"] = "MENU",
        ["menu_room_item0"] = "Rest", ["menu_room_item1"] = "Level up", ["menu_room_item1_off"] = "Level up",
        ["menu_room_item2"] = "Skills", ["menu_room_item3"] = "Leave", ["menu_room_title"] = "My room",
        ["menu_room_description"] = "What will you do?", ["menu_LvUP"] = "Lv UP!", ["move_LvUP"] = "Lv UP!",
        ["menu_room_levelUpCursor"] = "", ["change_levelUpCursor"] = "", ["change_title"] = "Abilities",
        ["change_help"] = "Choose an ability to raise",
        ["title01_logo"] = "LOOPSHIP", ["data_engineer_subFrame"] = "Engineer", ["data_doctor_subFrame"] = "Doctor", ["data_engineer_description"] = "Scan results by day", ["data_doctor_description"] = "Cold-sleep results by day", ["title02_active"] = "Press any key", ["title03_newgame"] = "New game",
        ["title04_continue"] = "Continue", ["title05_option"] = "Options", ["title06_credit"] = "Credits",
        ["title07_credit"] = "Credits", ["title08_exit"] = "Exit",
        ["start_title_newgame"] = "New game", ["start_title_continue"] = "Continue",
        ["start_slot01"] = "Slot 1", ["start_slot02"] = "Slot 2", ["start_slot03"] = "Slot 3",
        ["load_window"] = "Load", ["load_frame_now"] = "Now", ["load_frame"] = "Snapshot",
        ["window_messege"] = "Message window", ["name_kelmir"] = "Kelmir", ["name_human"] = "Human", ["name_vosk"] = "Bug",
        ["role_engineer"] = "Engineer", ["role_docter"] = "Doctor", ["role_athome"] = "Stay-behind",
        ["nowLoading"] = "Now loading", ["autoSave"] = "Autosave", ["window_date"] = "Date", ["window_skill"] = "Skill",
        ["icon_buddy"] = "Pair", ["yajirushi"] = "v", ["yajirushi_KB"] = "v", ["button_plus"] = "+", ["button_minus"] = "-",
        ["button_crosskey"] = "D-pad", ["round"] = "Phase", ["hikari"] = "",
        ["vote_title_vote"] = "Vote", ["vote_title_voted"] = "Voted", ["vote_title_nowVoting"] = "Now voting",
        ["vote_cold"] = "Cold sleep", ["vote_revote"] = "Revote", ["vote_xbutton"] = "Skip",
        ["choise_title_kelmir"] = "Whom to attack", ["choise_title_engineer"] = "Whom to scan",
        ["choise_title_angel"] = "Whom to protect", ["choise_title_liar"] = "Fake report",
        ["result_human"] = "Crew win", ["result_kelmir"] = "Kelmir win", ["result_cold"] = "Cold sleep",
        ["result_terrorist"] = "Bug wins", ["result_killed"] = "Attacked", ["result_title"] = "Result",
        ["data_title"] = "Notebook", ["data_main_co"] = "Claim", ["data_main_role"] = "Role", ["data_main_buddy"] = "Pair",
        ["data_main_name"] = "Name", ["data_main_dislike"] = "Dislikes", ["data_main_like"] = "Likes",
        ["data_group_kelmir"] = "Kelmir side", ["data_group_home"] = "Crew side",
        // The hub's items: 01 the public log, 02 the votes, 03 the crew, 04 the engineer results, 05 the doctor results.
        ["data_item01"] = "Log", ["data_item02"] = "Votes", ["data_item03"] = "Crew", ["data_item04"] = "Engineer", ["data_item05"] = "Doctor",
        ["data_item01_on"] = "Log", ["data_item02_on"] = "Votes", ["data_item03_on"] = "Crew", ["data_item04_on"] = "Engineer", ["data_item05_on"] = "Doctor",
        ["data_engineer_title"] = "Engineer results", ["data_doctor_title"] = "Doctor results",
        ["data_votes_title"] = "Votes", ["data_votes_revote"] = "Revote", ["data_votes_cold"] = "Cold sleep",
        ["data_reports_title"] = "Reports", ["data_log_event_cold"] = "Cold sleep", ["data_log_event_kelmir"] = "Attack",
        ["data_chara_title"] = "Character notes", ["data_chara_name"] = "Name", ["data_chara_age"] = "Age",
        ["data_chara_home"] = "Home", ["data_chara_sex"] = "Sex", ["data_chara_notes"] = "Notes",
        ["data_chara_notes_bar_ok"] = "Known", ["data_chara_notes_bar_oh"] = "New",
        ["data_LB"] = "LB", ["data_RB"] = "RB", ["move_title"] = "Where to go", ["move_map"] = "Ship map",
        ["setup_window"] = "Loop set-up", ["setup_help_window"] = "Help", ["setup_key_l"] = "L", ["setup_key_r"] = "R",
        ["setup_itemOn"] = "On", ["setup_itemOff"] = "Off", ["L_title"] = "Crew", ["R_title"] = "Roles",
        ["option_bg"] = "Options", ["option_onButton"] = "On", ["option_scrollBar"] = "",
        ["keycon_bg"] = "Key configuration", ["backlog_bg"] = "Backlog", ["backlog_up"] = "^", ["backlog_down"] = "v",
        ["gallery_bg"] = "Gallery", ["gallery_A"] = "A", ["gallery_B"] = "B", ["gallery_X"] = "X", ["gallery_Y"] = "Y",
        ["gallery_A_KB"] = "Enter", ["gallery_B_KB"] = "Esc", ["gallery_X_KB"] = "Z", ["gallery_Y_KB"] = "X",
        ["gallery_Left"] = "<", ["gallery_Right"] = ">", ["gallery_Left2"] = "<<", ["gallery_Right2"] = ">>",
        ["gallery_Up"] = "^", ["gallery_Down"] = "v", ["gallery_back"] = "Back", ["gallery_kakusyuku"] = "Zoom",
        ["gallery_omoidasu"] = "Replay", ["gallery_henka"] = "Variant", ["gallery_wakukesu"] = "Hide frame",
        ["gallery_slideueshita"] = "Slide up/down", ["gallery_slidesayu"] = "Slide left/right",
        ["gallery_Lstisayuu"] = "L stick <>", ["gallery_Lstijouge"] = "L stick ^v",
        ["help_title01"] = "The Loop", ["help_title02"] = "Controls", ["help_title03"] = "Records", ["help_title04"] = "Help",
        ["help_button_back"] = "Back", ["help_button_up"] = "Prev", ["help_button_down"] = "Next",
        ["entry_window_start"] = "Ready to start", ["entry_window_please"] = "Before you start", ["card"] = "Your character",
        ["window_sex"] = "Sex", ["window_color"] = "Colour", ["window_parameter"] = "Abilities", ["start"] = "Start",
        ["menu_acList_window"] = "Skills", ["loop_loop"] = "LOOP",
        ["menu_parameter"] = "Charisma Sense Logic Charm Perform Stealth",
        ["menu_statusLine"] = "Name   Loop   Lv   Exp", ["menu_statusLine2"] = "Name   Loop   Lv   Exp",
        ["change_statusLine2"] = "Name   Loop   Lv   Exp",
    };

    /// <summary>Windows the screens write dark text on: a light panel keeps that text legible.</summary>
    private static readonly HashSet<string> s_lightPanels = new(StringComparer.Ordinal) { "window_messege", "window_date", "card" };

    /// <summary>Caption and kind of an atlas rectangle.</summary>
    public static (string Caption, StandInKind Kind, Rgba Colour) ForSprite(string atlas, string s)
    {
        // This has to come first: further down, window_date would match the dark window rule and
        // card would end as a plain mark, both too dark for the dark text written on them.
        if (s_lightPanels.Contains(s))
            return (s_captions.TryGetValue(s, out var light) ? light : Pretty(s), StandInKind.Panel, new Rgba(228, 232, 240, 240));
        if (s.StartsWith("charaIndex_", StringComparison.Ordinal) || s.StartsWith("charaTelling_", StringComparison.Ordinal))
            return Plate(s);
        // Swatch names carry a colour number counted from 1 after their first character, so 1
        // becomes index 0, Red. The number has to be 1..12, because the name table is indexed
        // without wrapping.
        if (InterfaceAtlasLayout.IsSwatch(s))
        {
            int c = int.Parse(s.AsSpan(1), CultureInfo.InvariantCulture) - 1;
            return (PlayerColourNames[c], StandInKind.Swatch, PlayerColour(c));
        }
        // The length test admits just one character after the prefix: loop_7 is the digit 7, while
        // loop_loop goes on to the caption table and becomes LOOP.
        if (s.StartsWith("loop_", StringComparison.Ordinal) && s.Length == 6) return (s[5..], StandInKind.Digit, new Rgba(240, 240, 255));
        // The prefix is 11 characters long, and what follows it is the caption: vote_number3 gives
        // 3.
        if (s.StartsWith("vote_number", StringComparison.Ordinal)) return (s[11..], StandInKind.Digit, new Rgba(255, 240, 200));
        // The underscore matters: round_2 gives 2, while plain round is left for the table, which
        // calls it Phase.
        if (s.StartsWith("round_", StringComparison.Ordinal)) return (s[6..], StandInKind.Digit, new Rgba(200, 230, 255));
        // The gallery's frames carry its dark guide text and title: light bands. Keyboard key caps are blank, since the
        // key's name is written over them; the strip's cursor and the scroll bar draw no words.
        if (atlas == "gallery")
            switch (s)
            {
                case "gallery_wakuue" or "gallery_wakushita": return ("", StandInKind.Panel, new Rgba(226, 222, 208, 235));
                case "gallery_A_KB" or "gallery_B_KB" or "gallery_X_KB" or "gallery_Y_KB": return ("", StandInKind.Icon, new Rgba(200, 200, 220));
                case "gallery_cursor": return ("", StandInKind.Cursor, new Rgba(255, 220, 60));
                case "gallery_scllor": return ("", StandInKind.Panel, new Rgba(150, 150, 170, 220));
                case "gallery_scllorcursor": return ("", StandInKind.Mark, new Rgba(255, 220, 60));
            }
        // Two characters after gallery_s make a length of 11, which keeps longer names such as
        // gallery_slidesayu out. gallery_s05 becomes "Event 05" with hue 5 * 37 = 185. Hues past
        // 360 wrap in FromHsv, so event 10 gets hue 10.
        if (s.StartsWith("gallery_s", StringComparison.Ordinal) && s.Length == 11 && char.IsDigit(s[9]))
            return ("Event " + s[9..], StandInKind.Thumb, Rgba.FromHsv(int.Parse(s.AsSpan(9), CultureInfo.InvariantCulture) * 37f, 0.45f, 0.6f));
        // This has to stand before the icon_ rule, which would otherwise take the name and hand
        // "p_3" to RoleIcon. Here icon_p_3 becomes P3.
        if (s.StartsWith("icon_p_", StringComparison.Ordinal)) return ("P" + s[7..], StandInKind.Icon, new Rgba(120, 200, 255));
        if (s.StartsWith("icon_", StringComparison.Ordinal)) return (RoleIcon(s[5..]), StandInKind.Icon, new Rgba(255, 210, 120));
        // The bare name is the frame for nobody in particular. With a number it is a character's
        // frame: move_charaFrame3 gives Dovan in that character's colour. The number has to be
        // 0..14, the range of CharacterNames.
        if (s.StartsWith("move_charaFrame", StringComparison.Ordinal))
        {
            string n = s[15..];
            if (n.Length == 0) return ("Who", StandInKind.Plate, new Rgba(160, 160, 170));
            int id = int.Parse(n, CultureInfo.InvariantCulture);
            return (CharacterNames[id], StandInKind.Plate, CharacterColour(id));
        }
        // The digit test separates the numbered help pages from setup_help_window, which gets its
        // caption from the table. The last digit alone goes into the caption.
        if (s.StartsWith("setup_help_", StringComparison.Ordinal) && char.IsDigit(s[^1])) return ("Set-up help " + s[^1], StandInKind.Panel, new Rgba(40, 60, 90, 230));
        // Result marks have a capital S or B after an underscore and a digit at the end, or a
        // digit before a closing _r or _g; in that case the digit is the third character from the
        // end. The case-sensitive test leaves data_engineer_subFrame to its own rule below.
        if ((s.StartsWith("data_engineer_", StringComparison.Ordinal) || s.StartsWith("data_doctor_", StringComparison.Ordinal))
            && (s.Contains("_S", StringComparison.Ordinal) || s.Contains("_B", StringComparison.Ordinal)) && char.IsDigit(s[^1] == 'r' || s[^1] == 'g' ? s[^3] : s[^1]))
            return ResultMark(s);
        // The same background name is used in more than one atlas, so the atlas decides the
        // caption. The rule stands ahead of the _bg test below, which would make these pictures
        // dark panels.
        if (s == "title00_bg" || s == "bg") return (atlas == "entry" ? "Player set-up" : "Title background", StandInKind.Background, new Rgba(30, 50, 90));

        // The message window carries dark text, so its stand-in is a light panel.
        if (s == "window_messege") return (s_captions[s], StandInKind.Panel, new Rgba(232, 236, 244, 240));
        // The notebook's pages carry dark text too: their window and frames are light paper.
        if (s is "data_window") return ("Notebook", StandInKind.Panel, new Rgba(226, 222, 208, 250));
        // Names with "Frame" in them have to be caught here, as the general frame test near the
        // end would give them a dark panel under dark text.
        if (s.StartsWith("data_subFrame", StringComparison.Ordinal)) return ("", StandInKind.Panel, new Rgba(240, 236, 224, 250));
        if (s is "data_log_telling" or "data_log_event") return ("", StandInKind.Panel, new Rgba(250, 248, 240, 250));
        // The day heading is written over its bar; the claimers' frames and the note bars carry dark names and notes.
        if (s is "data_log_date") return ("", StandInKind.Panel, new Rgba(70, 80, 120, 240));
        if (s is "data_group_kelmir" or "data_group_home") return (s_captions[s], StandInKind.Backing, new Rgba(50, 60, 96, 240));
        // These names also contain "Frame", so they too need their light paper before the general
        // frame test is reached.
        if (s is "data_engineer_subFrame" or "data_doctor_subFrame") return ("", StandInKind.Panel, new Rgba(214, 208, 190, 250));
        if (s is "data_chara_notes_bar01") return ("", StandInKind.Panel, new Rgba(250, 248, 240, 250));
        if (s is "data_chara_notes_bar02") return ("", StandInKind.Panel, new Rgba(205, 200, 188, 250));
        // The _on ending marks the selected form of a sprite. It affects the caption lookup just
        // below and the colour of item buttons.
        bool on = s.EndsWith("_on", StringComparison.Ordinal);
        // Three tries in order: the exact name, the name without _on, then a caption made from the
        // name. menu_item01_on has no entry, so it takes "Load" from menu_item01.
        string caption = s_captions.TryGetValue(s, out var text) ? text
            : on && s_captions.TryGetValue(s[..^3], out text) ? text
            : Pretty(s);
        // From here on the tests are loose and names can fit several of them, so the order
        // decides. action_cursor is drawn as a cursor because this test comes before the action_
        // buttons.
        if (s.Contains("cursor", StringComparison.OrdinalIgnoreCase) || s == "caret" || s == "hikari") return (caption, StandInKind.Cursor, new Rgba(255, 220, 60));
        // Ignoring case lets this catch menu_statusLine as well as lower-case names. The colour
        // bar is drawn as a line too, but in green.
        if (s.Contains("line", StringComparison.OrdinalIgnoreCase) || s == "colorbar") return (caption, StandInKind.Line, s == "colorbar" ? new Rgba(90, 220, 130) : new Rgba(180, 200, 230));
        // && binds tighter than ||, so the atlas test belongs to the gallery_ prefix alone:
        // gallery_A is a button in the "gallery_button" atlas and reaches the icon rule in the
        // "gallery" atlas.
        if (s.StartsWith("action_", StringComparison.Ordinal) || s.StartsWith("title0", StringComparison.Ordinal) && s != "title00_bg"
            || s.StartsWith("button", StringComparison.Ordinal) || s.StartsWith("gallery_", StringComparison.Ordinal) && atlas == "gallery_button"
            || s.StartsWith("start_slot", StringComparison.Ordinal) || s.StartsWith("help_button", StringComparison.Ordinal) || s == "vote_xbutton")
            return (caption, StandInKind.Button, new Rgba(40, 120, 150));
        // Amber marks the selected form and blue the normal one. setup_itemOn stays blue, because
        // it ends in On and not in _on.
        if (s.Contains("item", StringComparison.Ordinal))
            return (caption, StandInKind.Button, on ? new Rgba(230, 170, 40) : new Rgba(50, 90, 140));
        // Names beginning with icon_ were answered earlier, so the first test is for names with
        // "icon" further in. Names of one or two characters are drawn as icons as well.
        if (s.Contains("icon", StringComparison.Ordinal) || s.Length <= 2 && s != "bg" || s is "gallery_A" or "gallery_B" or "gallery_X" or "gallery_Y")
            return (caption, StandInKind.Icon, new Rgba(200, 200, 220));
        // The general rule for windows and frames gives a dark panel: backlog_bg gets one
        // captioned "Backlog". A sprite that carries dark text needs a rule of its own above this
        // one.
        if (s.EndsWith("_bg", StringComparison.Ordinal) || s == "bg" || s.EndsWith("_back", StringComparison.Ordinal) || s.EndsWith("window", StringComparison.Ordinal)
            || s.Contains("window", StringComparison.OrdinalIgnoreCase) || s.Contains("Frame", StringComparison.Ordinal) || s.Contains("frame", StringComparison.Ordinal))
            return (caption, StandInKind.Panel, new Rgba(24, 36, 64, 230));
        // Name and role plates: the screen writes the name or the role over them.
        if (s.StartsWith("name_", StringComparison.Ordinal) || s is "role_engineer" or "role_docter" or "role_athome")
            return (caption, StandInKind.Backing, new Rgba(70, 80, 120, 240));
        // A name that no rule claims still gets a picture, a mark with the caption found above, so
        // a new sprite works without an entry here.
        return (caption, StandInKind.Mark, new Rgba(70, 80, 120, 240));
    }

    /// <summary>
    /// Reads the part after the prefix as a word or a character id, with an optional second part.
    /// Both prefixes give the same results; they differ here just in the number of characters cut
    /// off, 13 or 11.
    /// </summary>
    private static (string, StandInKind, Rgba) Plate(string s)
    {
        bool telling = s.StartsWith("charaTelling_", StringComparison.Ordinal);
        string rest = s[(telling ? 13 : 11)..];
        string[] parts = rest.Split('_');
        switch (parts[0])
        {
            case "blue": return ("Blue frame", StandInKind.Cursor, new Rgba(80, 140, 255));
            case "red": return ("Red frame", StandInKind.Cursor, new Rgba(255, 70, 70));
            // Grey: not a candidate in this ballot (an awake voter of a re-vote, or a missing person).
            case "gray": return ("Not a candidate", StandInKind.Plate, new Rgba(120, 120, 120, 200));
            // Knowledge marks lie over a panel whose name is written on it: a frame with its caption small in the corner.
            case "kelmir": return ("Kelmir", StandInKind.Cursor, new Rgba(220, 40, 60));
            case "human": return ("Human", StandInKind.Cursor, new Rgba(60, 160, 230));
        }
        // NumberStyles.None accepts digits alone, without sign or spaces, so together with the
        // upper limit the id is sure to be 0..14 below. charaIndex_15 falls back to a grey plate
        // reading "Chara index 15".
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id > 14) return (Pretty(s), StandInKind.Plate, new Rgba(128, 128, 128));
        // For the player the second number is a colour counted from 0, unlike the swatches, which
        // count from 1: charaIndex_0_3 gives "You (Yellow-green)". Name and colour both wrap at
        // 12, so they stay in agreement.
        if (id == 0 && parts.Length > 1 && int.TryParse(parts[1], CultureInfo.InvariantCulture, out int colour))
            return ("You (" + PlayerColourNames[colour % 12] + ")", StandInKind.Plate, PlayerColour(colour));
        string name = CharacterNames[id];
        // The loop result's faces: _2 a winner, _3 one who lost, was put to sleep or was attacked (the frame laid over
        // it tells which), _4 a Kelmir.
        if (parts.Length > 1) name += " " + parts[1] switch { "2" => "(won)", "3" => "(lost)", "4" => "(Kelmir)", var x => x };
        // The colour depends on the id alone, so a character keeps it through every result:
        // charaIndex_4_4 reads "Fenna (Kelmir)" in Fenna's usual colour.
        return (name, StandInKind.Plate, CharacterColour(id));
    }

    /// <summary>
    /// Text that is no known role number comes back unchanged and serves as its own caption.
    /// </summary>
    private static string RoleIcon(string n) => n switch
    {
        // By role number: 1 engineer, 2 doctor, 3 guardian angel, 4 stay-behind pair, 5 crew, 6 AC adherent, 7 Kelmir, 8 bug.
        "0" => "?", "1" => "Eng", "2" => "Doc", "3" => "Angel", "4" => "Pair", "5" => "Crew", "6" => "AC", "7" => "Kelmir", "8" => "Bug", _ => n,
    };

    /// <summary>
    /// ForSprite has already checked the prefix, so a name that is not the doctor's has to be the
    /// engineer's, and the cut is 12 or 14 characters.
    /// </summary>
    private static (string, StandInKind, Rgba) ResultMark(string s)
    {
        bool doctor = s.StartsWith("data_doctor_", StringComparison.Ordinal);
        string rest = s[(doctor ? 12 : 14)..];
        // The ending chooses the colour and is then dropped from the caption: data_doctor_B2_g
        // becomes a green DB2. Without either ending the mark is grey-blue.
        var colour = rest.EndsWith("_r", StringComparison.Ordinal) ? new Rgba(220, 60, 60) : rest.EndsWith("_g", StringComparison.Ordinal) ? new Rgba(60, 190, 90) : new Rgba(150, 160, 190);
        return ((doctor ? "D" : "E") + rest.Replace("_r", "").Replace("_g", ""), StandInKind.Icon, colour);
    }

    /// <summary>"menu_acList_window" → "Ac list window": drops the first word when it names the screen.</summary>
    public static string Pretty(string s)
    {
        // Dropping empty pieces means that doubled or outer underscores add no stray spaces to the
        // caption.
        var words = s.Split('_', StringSplitOptions.RemoveEmptyEntries).ToList();
        // The count test keeps a name of one word whole: vote stays "Vote" instead of losing its
        // only word.
        if (words.Count > 1 && words[0] is "menu" or "data" or "setup" or "gallery" or "move" or "help" or "vote" or "choise" or "result" or "change" or "load" or "start" or "title")
            words.RemoveAt(0);
        var text = string.Join(' ', words.Select(SplitCamel));
        // A name that is empty or made of underscores alone leaves no words; returning it as it
        // came also avoids reading the first character of an empty text.
        return text.Length == 0 ? s : char.ToUpperInvariant(text[0]) + text[1..];
    }

    /// <summary>
    /// Puts a space where a capital follows a small letter, and lowers a capital when a small
    /// letter comes after it, so personalRoom becomes "personal room". Capitals in a run keep their
    /// case: showLB becomes "show LB". The first character is left for Pretty to raise.
    /// </summary>
    private static string SplitCamel(string w)
    {
        var sb = new System.Text.StringBuilder(w.Length + 4);
        for (int i = 0; i < w.Length; i++)
        {
            if (i > 0 && char.IsUpper(w[i]) && char.IsLower(w[i - 1])) sb.Append(' ');
            sb.Append(i > 0 && char.IsUpper(w[i]) && i + 1 < w.Length && char.IsLower(w[i + 1]) ? char.ToLowerInvariant(w[i]) : w[i]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Keys are case-sensitive and stand without the _s ending, which PlaceName removes before it
    /// looks here.
    /// </summary>
    private static readonly Dictionary<string, string> s_places = new(StringComparer.Ordinal)
    {
        ["base_bg"] = "Ship", ["bg_mainConsole"] = "Main console", ["cargo"] = "Cargo hold", ["coldSleepRoom"] = "Cold sleep room",
        ["corridor"] = "Corridor", ["corridor2"] = "Corridor (2)", ["diningRoom"] = "Dining room", ["dormitory"] = "Dormitory",
        ["EVARoom"] = "EVA room", ["freeRoom"] = "Free room", ["gym"] = "Gym", ["infirmary"] = "Infirmary", ["lab"] = "Lab",
        ["lobby"] = "Lobby", ["personalRoom"] = "Personal room", ["personalRoom2"] = "Personal room (2)",
        ["personalRoom2b"] = "Personal room (2b)", ["powerRoom"] = "Power room", ["recreationRoom"] = "Recreation room",
        ["showerRoom"] = "Shower room", ["skyLounge"] = "Sky lounge", ["waterRoom"] = "Water room",
    };

    /// <summary>
    /// A preview shares the caption of its full picture: lab and lab_s both give "Lab". A place
    /// with no entry gets a caption made from its key, so engineRoom_s would read "Engine room".
    /// </summary>
    public static string PlaceName(string key)
    {
        bool preview = key.EndsWith("_s", StringComparison.Ordinal);
        string b = preview ? key[..^2] : key;
        return s_places.TryGetValue(b, out var n) ? n : Pretty(b);
    }
}
