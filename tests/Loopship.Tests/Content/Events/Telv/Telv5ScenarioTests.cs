/*
 * Covers Telvari's fifth event over several loops: the reveal and morning scene of day 1, the
 * hangar's night in three arrangements, Miro's line after a talk, and the ending. What a loop may
 * play depends on marks in sce_ind_flg[Slot] left by earlier loops, so tests set those marks by
 * hand and then either play the stage or call CanOpen, SelectUser, CalcBias, EndingDue and Close
 * directly. Played tests compare the order of actions in f.Ran and use frame handlers for things
 * that are gone when the play stops, such as shown lines, map icons and the outcome. Handlers and
 * dialog recorders have to be installed before f.Play.
 */
using Loopship.Content.Events.Telv;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Telv;

/// <summary>Telvari's fifth event: its gates, day 1's role reveal and morning scenes by bits and cast, the short form
/// once per save, Miro's shield, the three arrangements of the hangar and their scenes, Miro's line after a talk, and
/// the ending by the loop's outcome.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Telv5ScenarioTests
{
    /// <summary>
    /// Finds the event's record in sceOn and its log entries, and indexes the marks that the save
    /// keeps for it from loop to loop.
    /// </summary>
    private const int Slot = 115;

    private static int Seat(GameData gd, int id) => Telv1Scenario.Seat(gd, id);

    /// <summary>Every line the message window showed during the play.</summary>
    private static HashSet<string> Lines(SceneFixture f)
    {
        // The set is returned empty and fills while frames run, so Lines must be called before
        // f.Play and read after it. The earlier handler still runs first, and null or empty window
        // text is skipped.
        var seen = new HashSet<string>();
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            if (f.WindowText() is { Length: > 0 } t) seen.Add(t);
        };
        return seen;
    }

    /// <summary>
    /// Reads the expected text from the event's own script, so tests name a row and do not repeat
    /// its wording. Only the part before the first '|' is kept: "a|b" gives "a".
    /// </summary>
    private static string Row(int row) => new SceneKit(static rs => rs.scenarioTelvText, 4).Row(row).Split('|')[0];

    // what the loop or the save changes -> the event opens on the morning
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("day 2", false)]
    [InlineData("the fourth event not done", false)]
    [InlineData("character events closed", false)]
    [InlineData("a loop owned", false)]
    [InlineData("another event running", false)]
    [InlineData("completed before", false)]
    [InlineData("short form played, both aboard", true)]
    [InlineData("short form played, Telvari away", false)]
    [InlineData("Telvari away", true)]
    [InlineData("the Kelmir branch seen, neither a Kelmir", true)]
    [InlineData("the Kelmir branch seen, the player a Kelmir", false)]
    [InlineData("the Kelmir branch seen, Miro a Kelmir", false)]
    public void The_event_opens_on_day_1_when_its_marks_allow(string change, bool opens)
    {
        // Matches two labels, the plain one and the one with the short form played, so both are
        // staged without Telvari.
        bool away = change.Contains("Telvari away");
        using var f = new SceneFixture(nameof(Telv5Scenario), st =>
        {
            if (!away) return;
            // Character 9 takes Telvari's place to keep the head count, and the role fixed for 14
            // is dropped because nobody aboard could hold it.
            st.Cast = st.Cast.Select(c => c == 14 ? 9 : c).ToArray();
            st.Roles = st.Roles.Where(r => r.Chara != 14).ToArray();
        });
        var gd = f.Build();
        var img = gd.baseData;
        int miro = Seat(gd, 11);
        switch (change)
        {
            case "day 2": img.day = 2; break;
            case "the fourth event not done": img.sce_all_flg &= ~GameData.saf_Telv4Done; break;
            case "character events closed": img.sce_all_flg &= ~GameData.saf_EventsOpen; break;
            case "a loop owned": img.sce_flg |= GameData.sf_LoopOwned; break;
            case "another event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "completed before": img.sce_ind_flg[Slot] |= 0x2; break;
            // Two labels share one mark, and only the cast differs. The event still opens with
            // both aboard and refuses without Telvari, so the short form plays once per save while
            // the full form stays open.
            case "short form played, both aboard":
            case "short form played, Telvari away": img.sce_ind_flg[Slot] |= Telv5Scenario.ind_ShortForm; break;
            // The mark alone does not refuse the event. It does so only when the player or Miro is
            // a Kelmir, as the next two cases set up, so that branch is not repeated.
            case "the Kelmir branch seen, neither a Kelmir": img.sce_ind_flg[Slot] |= Telv5Scenario.ind_KelmirBranch; break;
            case "the Kelmir branch seen, the player a Kelmir":
                img.sce_ind_flg[Slot] |= Telv5Scenario.ind_KelmirBranch;
                gd.chara[0].i_yaku = (int)Y.y_Ravud;
                break;
            case "the Kelmir branch seen, Miro a Kelmir":
                img.sce_ind_flg[Slot] |= Telv5Scenario.ind_KelmirBranch;
                gd.chara[miro].i_yaku = (int)Y.y_Ravud;
                break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // the roles dealt -> each learns the other's; the dialog names Miro's role; the morning's first scene plays;
    // straight and reloaded at the morning's save
    [Theory]
    [InlineData(Y.y_Murabito, Y.y_Murabito, false)]
    [InlineData(Y.y_Ravud, Y.y_Murabito, true)]
    [InlineData(Y.y_Uranai, Y.y_Ravud, false)]
    public void Day_1_reveals_the_roles_both_ways_in_the_white_flash_and_miros_first_morning_plays(Y miroRole, Y myRole, bool reload)
    {
        // Clears the fixed roles of Miro, the player and character 4, then deals them anew.
        // Character 4 is the Kelmir unless one of the other two is, so the loop has one in each
        // row: crew and crew gives it to 4, while a Kelmir Miro makes 4 crew.
        using var f = new SceneFixture(nameof(Telv5Scenario), st =>
        {
            st.Roles = st.Roles.Where(r => r.Chara != 11 && r.Chara != 0 && r.Chara != 4)
                .Append((11, miroRole)).Append((0, myRole))
                .Append((4, miroRole == Y.y_Ravud || myRole == Y.y_Ravud ? Y.y_Murabito : Y.y_Ravud)).ToArray();
            // An engineer Miro needs that role in the loop's counts, so this row states them
            // outright: one engineer and one Kelmir.
            if (miroRole == Y.y_Uranai) st.RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)];
        });
        var dialogs = f.RecordDialogs();
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        int miro = Seat(gd, 11);
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        // Knowledge is checked in both directions, since a reveal that taught only the player
        // would leave Miro's later choices without the player's role.
        Assert.Equal(miroRole, gd.chara[0].knowledge[miro]);
        Assert.Equal(myRole, gd.chara[miro].knowledge[0]);
        Assert.Contains(dialogs, d => d.Text.Contains(Setting.YakushokuName[(int)miroRole]) && d.Lines == 2);
        var log = gd.nissiList.Single(n => n.sid == Slot && n.aid == 0);
        // The talker value packs two facts, the seat in the low four bits and p_yaku above them:
        // seat 3 with p_yaku 2 would give 3 + 32 = 35.
        Assert.Equal((5, miro + 16 * gd.chara[miro].p_yaku, (int)miroRole, 15), ((int)log.kakushi, (int)log.talkerP, (int)log.mainP, (int)log.tgtP));
        var img = gd.baseData;
        // Masks both marks but expects only the morning's, which proves that the full scene did
        // not also count as the short form.
        Assert.Equal(Telv5Scenario.ind_MorningSeen, img.sce_ind_flg[Slot] & (Telv5Scenario.ind_MorningSeen | Telv5Scenario.ind_ShortForm));
        Assert.Equal(GameData.sf_LoopOwned | GameData.sf_EventRunning, img.sce_flg & (GameData.sf_LoopOwned | GameData.sf_EventRunning));
        var rec = gd.sceOn.Single(r => r.id == Slot);
        // The morning leaves the event open: the record is unfinished and Miro still carries her
        // scenario bit, so the hangar's night can follow.
        Assert.Equal(0, rec.flg & ScenarioContents.sof_Finish);
        Assert.Equal(1, gd.chara[miro].scenarioFlg & 1);
        Assert.Equal(GameData.gs_Discussion, img.state);
    }

    // who is aboard and what the save has seen -> the morning scene's action, its last line, and whether it ends the event
    [Theory]
    [InlineData("first, both aboard", 1, 12, false)]
    [InlineData("first, Ardo away", 1, 9, true)]
    [InlineData("first, Telvari away", 1, 10, true)]
    [InlineData("later, Ardo away", 2, 16, true)]
    [InlineData("later, both aboard", 2, 24, false)]
    [InlineData("later, after the confrontation", 2, 23, false)]
    [InlineData("later, after the last talk", 2, 22, false)]
    [InlineData("later, after the last talk, the player a Kelmir", 2, 20, true)]
    [InlineData("later, after the last talk, Miro a Kelmir", 2, 19, true)]
    public void The_morning_scene_goes_by_the_cast_and_what_was_seen(string change, int action, int row, bool ends)
    {
        // The label drives the whole staging: "later" sets the morning mark, the names choose who
        // is away, and the words about the confrontation and last talk choose the remaining marks.
        // A new row has to use the same wording.
        bool later = change.StartsWith("later");
        int away = change.Contains("Ardo away") ? 10 : change.Contains("Telvari away") ? 14 : -1;
        using var f = new SceneFixture(nameof(Telv5Scenario), st =>
        {
            // With nobody away the id is -1, which no role entry carries, so the filter on the
            // next line removes nothing.
            if (away >= 0) st.Cast = st.Cast.Select(c => c == away ? 9 : c).ToArray();
            var roles = st.Roles.Where(r => r.Chara != away).ToList();
            // Moves the Kelmir from character 4 to the player, and the next line does the same for
            // Miro, so the loop keeps its number of them.
            if (change.Contains("the player a Kelmir")) roles = roles.Where(r => r.Chara is not (0 or 4)).Append((0, Y.y_Ravud)).Append((4, Y.y_Murabito)).ToList();
            if (change.Contains("Miro a Kelmir")) roles = roles.Where(r => r.Chara is not (11 or 4)).Append((11, Y.y_Ravud)).Append((4, Y.y_Murabito)).ToList();
            st.Roles = roles.ToArray();
            var prepare = st.Prepare;
            // Runs the stage's own preparation first, if there is one, and adds the marks on top,
            // so they are in place before the morning chooses its scene.
            st.Prepare = gd =>
            {
                prepare?.Invoke(gd);
                var ind = gd.baseData.sce_ind_flg;
                // This mark makes the morning choose action 2 over action 1.
                if (later) ind[Slot] |= Telv5Scenario.ind_MorningSeen;
                if (change.Contains("confrontation")) ind[Slot] |= Telv5Scenario.ind_Confronted;
                // The last talk comes after the confrontation and the hangar, so the earlier marks
                // are set with it and the save looks like one that was really played that far.
                if (change.Contains("last talk")) ind[Slot] |= Telv5Scenario.ind_Confronted | Telv5Scenario.ind_HangarSeen | Telv5Scenario.ind_LastTalk;
            };
        });
        var lines = Lines(f);
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        var ind = gd.baseData.sce_ind_flg[Slot];
        Assert.Equal(new[] { 0, action }, f.Ran);
        // Puts the player's name into the row as the window would, then compares only its first 24
        // characters. Math.Min keeps the range valid for a shorter row.
        string last = Row(row).Replace("{0}", SceneKit.Name(0));
        Assert.Contains(lines, l => l.Contains(last[..Math.Min(24, last.Length)]));
        var rec = gd.sceOn.Single(r => r.id == Slot);
        Assert.Equal(ends, (rec.flg & ScenarioContents.sof_Finish) != 0);
        // The short form is marked exactly when someone is away, in first and later mornings
        // alike. The Kelmir mark on the next line likewise follows only the two rows that deal the
        // role to the player or Miro.
        Assert.Equal(away >= 0, (ind & Telv5Scenario.ind_ShortForm) != 0);
        Assert.Equal(change.Contains("a Kelmir"), (ind & Telv5Scenario.ind_KelmirBranch) != 0);
    }

    /// <summary>
    /// Applies the event's biases once by hand, then closes it, to see which effects end with the
    /// event and which outlast it.
    /// </summary>
    [Fact]
    public void While_open_miro_shields_the_player_and_closing_takes_the_shield_and_the_marks_away()
    {
        // Makes Miro the Kelmir, because the bar on attacking the player can only be seen when she
        // is the one who attacks.
        using var f = new SceneFixture("Telv5Scenario:hangar", st =>
            st.Roles = st.Roles.Where(r => r.Chara is not (11 or 4)).Append((11, Y.y_Ravud)).Append((4, Y.y_Murabito)).ToArray());
        var gd = f.Build();
        int miro = Seat(gd, 11), ardo = Seat(gd, 10), telv = Seat(gd, 14);
        int i = gd.sceOn.FindIndex(r => r.id == Slot);
        var sd = gd.sceOn[i];
        gd.baseData.sce_ind_flg[Slot] |= Telv5Scenario.ind_Confronted;
        // Empties the row first, so the player's bit found in it afterwards can only come from
        // CalcBias.
        gd.peopleFlg[10] = 0;
        f.Scenario.CalcBias(gd, ref sd);
        Assert.Equal(1, gd.chara[miro].buf[13] & 1);
        // Minimum and maximum pull apart: the entry of the player and Miro may not fall below 0.75
        // love and 1 trust, while that of Ardo and Miro may not rise above -1 and 0.01.
        Assert.Equal(0.75f, gd.b_love_min[0][miro]);
        Assert.Equal(1f, gd.b_trust_min[0][miro]);
        Assert.Equal(1, gd.peopleFlg[10] & 1); // a Kelmir Miro keeps the player from the attack
        Assert.NotEqual(0, gd.chara[miro].buf[14] & (1 << ardo)); // and would rather take Ardo
        Assert.Equal(-1f, gd.b_love_max[ardo][miro]);
        Assert.Equal(0.01f, gd.b_trust_max[ardo][miro]);
        // The three carry the scenario bit as long as the event is open, and Close has to clear it
        // from all of them, as the same loop after Close checks.
        foreach (int s in new[] { miro, ardo, telv }) Assert.Equal(1, gd.chara[s].scenarioFlg & 1);
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0, gd.chara[miro].buf[13] & 1);
        Assert.NotEqual(0, gd.chara[miro].buf[14] & (1 << ardo)); // the preference stays for the loop
        foreach (int s in new[] { miro, ardo, telv }) Assert.Equal(0, gd.chara[s].scenarioFlg & 1);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        f.Scenario.Close(gd, ref sd); // a second close leaves it cleared: the mark is never flipped back on
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
    }

    // the hangar's night (stage, picks) -> the actions that ran, the marks of the save and of the loop
    [Theory]
    [InlineData("Telv5Scenario:hangar", new int[0], new[] { 3, 4, 7 }, 0x200, false)]
    [InlineData("Telv5Scenario:hangar", new[] { 5 }, new[] { 3, 4, 5, 7 }, 0x200, false)]
    [InlineData("Telv5Scenario:hangar", new[] { 6 }, new[] { 3, 4, 6, 7 }, 0x200, true)]
    [InlineData("Telv5Scenario:alone", new int[0], new[] { 11, 12, 14, 16 }, 0x1800, false)]
    [InlineData("Telv5Scenario:alone", new[] { 15 }, new[] { 11, 12, 14, 15, 16 }, 0x1800, true)]
    [InlineData("Telv5Scenario:empty", new int[0], new[] { 9, 10 }, 0x800, false)]
    [InlineData("Telv5Scenario:empty", new int[0], new[] { 9, 10 }, 0x800, true)]
    public void Each_arrangement_of_the_hangar_plays_its_scene(string stage, int[] picks, int[] ran, int marks, bool reload)
    {
        // The marks column is read under the mask 0x1E00. The hangar gives 0x200, the empty one
        // 0x800, and Miro alone 0x1800, which is 0x800 with 0x1000 added, so her scene leaves one
        // mark more than the empty hangar.
        using var f = new SceneFixture(stage);
        // These three are filled by the frame handler; int.MinValue and NaN mean not seen yet,
        // values that no seat or friendship takes. -1 would not do for the seat, since it is the
        // expected answer for the empty hangar.
        int seatOnMap = int.MinValue;
        string? icon = null;
        float ardoBefore = float.NaN;
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            var g = f.Gd;
            // The first test skips frames once a value is held, and the count is checked before
            // Seat because frames may run before anyone is dealt. Reading at the start of the
            // place state gives Ardo's regard before an answer can lower it.
            if (float.IsNaN(ardoBefore) && g.chara.Count > 0 && Seat(g, 10) >= 0 && g.baseData.state == GameData.gs_AtPlace)
                ardoBefore = g.chara[Seat(g, 10)].friendship[0];
            // Waits for a frame in which the map is up, in state 0 and already has the sprite,
            // then reads it once. By the end of the play the map is no longer there to ask.
            if (seatOnMap == int.MinValue && f.Session.App.m_frontBuffer.TryGetValue(100, out var scr) && scr is Move2Screen map
                && map.state == 0 && map.m_spriteMap.TryGetValue(1025, out var sprite))
            {
                seatOnMap = map.SeatAt(25);
                icon = sprite.Node.Name;
            }
        };
        f.Play(picks, reload);
        var gd = f.Gd;
        int miro = Seat(gd, 11), ardo = Seat(gd, 10);
        Assert.Equal(ran, f.Ran);
        Assert.Equal(marks, gd.baseData.sce_ind_flg[Slot] & 0x1E00);
        Assert.Equal("move_icon_ivent", icon); // the map marks the hangar
        if (stage.EndsWith("empty"))
        {
            // placeUsed normally holds the seat of whoever is at a place. The empty hangar holds a
            // special mark, which the map must show as nobody and not take for a seat.
            Assert.Equal(Telv5Scenario.EmptyHangarMark, gd.placeUsed[25]);
            Assert.Equal(-1, seatOnMap); // nobody shown there
            Assert.Equal(0x4, gd.baseData.sce_ind_flg[Slot] & 0x4); // finished
        }
        else Assert.Equal(stage.EndsWith("alone") ? miro : ardo, seatOnMap);
        if (stage.EndsWith("hangar"))
        {
            Assert.Equal(1u, gd.baseData.memEventList[45].childImg[0] & 1u);
            float after = gd.chara[ardo].friendship[0];
            // An answer must cost more than 0.05 of Ardo's friendship. Without picks it must stay
            // the same to four decimals, so the scene alone costs nothing.
            if (picks.Length > 0) Assert.True(after < ardoBefore - 0.05f, "an answer cools Ardo on the player");
            else Assert.Equal(ardoBefore, after, 4);
        }
        if (stage.EndsWith("alone"))
        {
            // The last talk gives Miro's note 3 and 50 experience. The gallery check masks 0xA0,
            // bits 5 and 7, and leaves the other variants out of account.
            Assert.NotEqual(0UL, gd.chara[miro].allFlg & (1UL << 3));
            Assert.Equal(50u, gd.baseData.gainExp);
            uint variants = gd.baseData.memEventList[12].childImg[2];
            Assert.Equal(0xA0u, variants & 0xA0u);
        }
        Assert.Equal(GameData.gs_SelectEngineer, gd.baseData.state);
    }

    /// <summary>
    /// Plays the same stage as the "alone" rows above with only the roles changed, so the
    /// difference in actions comes from the Kelmir.
    /// </summary>
    [Fact]
    public void Miro_alone_with_a_kelmir_among_the_two_breaks_off_and_ends_the_event()
    {
        // Makes the player the Kelmir in place of character 4, who joins the crew.
        using var f = new SceneFixture("Telv5Scenario:alone", st =>
            st.Roles = st.Roles.Where(r => r.Chara is not (0 or 4)).Append((0, Y.y_Ravud)).Append((4, Y.y_Murabito)).ToArray());
        var lines = Lines(f);
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        // The first two actions match the usual talk, 11 and 12, but then 13 breaks it off where
        // 14 and 16 would have followed.
        Assert.Equal(new[] { 11, 12, 13 }, f.Ran);
        // The branch is marked but the last talk is not, so the ending, which needs that talk,
        // does not become due.
        Assert.Equal(Telv5Scenario.ind_KelmirBranch, gd.baseData.sce_ind_flg[Slot] & (Telv5Scenario.ind_KelmirBranch | Telv5Scenario.ind_LastTalk));
        string line = Row(69).Replace("{0}", SceneKit.Name(0));
        // Compares the first 20 characters, so the row must be at least that long with the name
        // filled in; a shorter one would throw.
        Assert.Contains(lines, l => l.Contains(line[..20]));
        // The broken-off talk still gives Miro's note 3, just as the full one does.
        Assert.NotEqual(0UL, gd.chara[Seat(gd, 11)].allFlg & (1UL << 3));
    }

    // the talk's pending record, the night and the save -> Miro's line after the talk (power 100) or none
    [Theory]
    [InlineData("a talk with Miro", true)]
    [InlineData("no talk record", false)]
    [InlineData("Miro not talked to", false)]
    [InlineData("a talk with someone else", false)]
    [InlineData("a placement tonight", false)]
    [InlineData("no confrontation yet", false)]
    public void After_a_talk_with_miro_she_adds_her_line(string change, bool plays)
    {
        using var f = new SceneFixture("Telv5Scenario:hangar");
        var gd = f.Build();
        int miro = Seat(gd, 11), other = Seat(gd, 1);
        var sd = gd.sceOn.Single(r => r.id == Slot);
        if (change != "no confrontation yet") gd.baseData.sce_ind_flg[Slot] |= Telv5Scenario.ind_Confronted;
        // Empties the list and its finished count together, so a record added below is the only
        // pending one.
        gd.actionsDid.Clear();
        gd.doFinishNum = 0;
        // For "Miro not talked to" the record still names her while the talked-to row is empty,
        // and for "no talk record" it is the other way round. Together the rows show that she
        // needs both to add her line.
        int talked = change == "a talk with someone else" ? other : miro;
        if (change != "no talk record") gd.actionsDid.Add(new GameData.actionData { mainP = talked, scenarioNum = -1 });
        gd.peopleFlg[ScenarioContents.TalkedToRow] = change == "Miro not talked to" ? (ushort)0 : (ushort)(1 << talked);
        // The flag sits on the event's record and not in the save, so a scene placed for this
        // night silences the line for this night only.
        if (change == "a placement tonight") sd.flg |= Telv5Scenario.Placed;
        // A power of -1 stands for no offer, so a refusal is read from the value staying below
        // zero.
        var ad = new GameData.actionData { power = -1f, mainP = -1, targetP = -1, counterP = -1 };
        f.Scenario.actions[8].SelectUser(ref sd, ref ad);
        if (plays) Assert.Equal((100f, miro, 0), (ad.power, ad.mainP, ad.targetP));
        else Assert.True(ad.power < 0f, "no candidate");
    }

    // the loop's end (who is the bug, who is awake, what was seen) -> the ending is due
    [Theory]
    [InlineData("the crew's win", true)]
    [InlineData("the bug's win, Miro the bug", true)]
    [InlineData("the bug's win, the player the bug", true)]
    [InlineData("the bug's win, someone else the bug", false)]
    [InlineData("Ardo awake", false)]
    [InlineData("Miro asleep", false)]
    [InlineData("the last talk not seen", false)]
    public void The_ending_comes_by_the_outcome(string change, bool due)
    {
        using var f = new SceneFixture("Telv5Scenario:ending");
        var gd = f.Build();
        var sd = gd.sceOn.Single(r => r.id == Slot);
        int fenna = Seat(gd, 4), miro = Seat(gd, 11), ardo = Seat(gd, 10), vesa = Seat(gd, 1);
        gd.chara[fenna].doa = (int)Setting.Doa.doa_Shokei; // the Kelmir frozen
        switch (change)
        {
            // Each bug case changes only the role. Whether the ending is due then turns on who
            // holds it: Miro or the player will do, someone else will not.
            case "the bug's win, Miro the bug": gd.chara[miro].i_yaku = (int)Y.y_Fox; break;
            case "the bug's win, the player the bug": gd.chara[0].i_yaku = (int)Y.y_Fox; break;
            case "the bug's win, someone else the bug": gd.chara[vesa].i_yaku = (int)Y.y_Fox; break;
            case "Ardo awake": gd.chara[ardo].doa = 0; break;
            case "Miro asleep": gd.chara[miro].doa = (int)Setting.Doa.doa_Shokei; break;
            // The complement is a negative int, ~1 being -2 for example, so unchecked is needed to
            // keep its low 16 bits as a ushort.
            case "the last talk not seen": gd.baseData.sce_ind_flg[Slot] &= unchecked((ushort)~Telv5Scenario.ind_LastTalk); break;
        }
        // Roles and sleepers were changed by hand, so the people rows and the count of living
        // roles have to be rebuilt before EndingDue reads the outcome. Without these two calls it
        // would judge the loop as first built.
        gd.RemakePeopleFlg();
        Ravud.MakeYakuAliveNum(gd);
        gd.actionsDid.Clear();
        Assert.Equal(due, Telv5Scenario.EndingDue(gd, sd));
        gd.SetState(GameData.gs_EndAtNight);
        // At the night's end the event stays open exactly when its ending is due. If it closed
        // then, its record would be gone before the end scene could use it.
        Assert.Equal(!due, f.Scenario.ShouldClose(gd, ref sd));
    }

    // the bug of the loop (character id, -1: none) -> the outcome the ending follows, and Miro's line for it
    [Theory]
    [InlineData(-1, Ravud.end_CrewWin, 90)]
    [InlineData(11, Ravud.end_BugWin, 89)]
    [InlineData(0, Ravud.end_BugWinPlayer, 89)]
    public void A_won_loop_ends_in_the_shuttle_with_telvaris_note_and_completes_the_event(int bug, int outcome, int row)
    {
        using var f = new SceneFixture("Telv5Scenario:ending", st =>
        {
            // -1 keeps the stage as it is, for the crew's win. Otherwise the named character's
            // role is replaced by the bug's, and the counts are restated with one bug, which the
            // stage's own do not promise.
            if (bug < 0) return;
            st.Roles = st.Roles.Where(r => r.Chara != bug).Append((bug, Y.y_Fox)).ToArray();
            st.RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1), (Y.y_Fox, 1)];
        });
        var dialogs = f.RecordDialogs();
        var lines = Lines(f);
        int atEnd = int.MinValue;
        var inner = f.Session.Play.Player;
        f.Session.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            // Reads the outcome on the first frame of the end scene, before the scene can alter
            // who is awake.
            if (atEnd == int.MinValue && f.Gd.baseData.state == GameData.gs_EndScene) atEnd = Ravud.CheckEnd();
        };
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        var img = gd.baseData;
        // All three outcomes run the same two actions; only Miro's line differs, row 90 for the
        // crew and row 89 for either bug.
        Assert.Equal(new[] { 17, 18 }, f.Ran);
        Assert.Equal(outcome, atEnd);
        string line = Row(row).Replace("{0}", SceneKit.Name(0));
        Assert.Contains(lines, l => l.Contains(line[..20]));
        // The ending gives Telvari's note 4, separate from the note 3 that the earlier events deal
        // with.
        Assert.NotEqual(0UL, gd.chara[Seat(gd, 14)].allFlg & (1UL << 4));
        Assert.Equal(200u, img.gainExp);
        // Starts at scene 1 because scene 0 of this gallery entry is unlocked by the confrontation
        // in the hangar.
        for (int scene = 1; scene <= 3; scene++) Assert.Equal(1u, img.memEventList[45].childImg[scene] & 1u);
        Assert.Equal(0x6, img.sce_ind_flg[Slot] & 0x6);
        // Matches the whole text and not just a beginning, so Telvari's note must appear in a
        // dialog exactly as the script has it.
        Assert.Contains(dialogs, d => d.Text == Row(105));
        // Lets the result's selection pass remove the record, in at most 120 steps, so an event
        // that never closes fails the next assert and does not hang the run.
        for (int i = 0; i < 120 && gd.sceOn.Any(r => r.id == Slot); i++) f.Session.Play.Step();
        Assert.DoesNotContain(gd.sceOn, r => r.id == Slot);
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning);
    }

    // After the confrontation, a free-time talk with Miro (the talk placed her; the player walks to her) ends in her
    // line, her growth and appetite up a little; straight and reloaded at the nightfall's save
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_free_time_talk_with_miro_ends_in_her_line(bool reload)
    {
        // the night's talks draw whom they place: a seed whose night places Miro for a talk
        int seed = SeedSearch.Find(SceneFixture.Seed, static s =>
        {
            // Each probe plays a fresh fixture only as far as the waiting map, then looks for
            // Miro's seat among the used places. The cast to byte matches the array's element
            // type, and IndexOf gives -1 when she was not placed.
            using var probe = new SceneFixture("Telv5Scenario:talk", seed: s);
            probe.Until = SceneStage.MapWaits;
            probe.Play(Array.Empty<int>(), reload: false);
            return Array.IndexOf(probe.Gd.placeUsed, (byte)Seat(probe.Gd, 11)) >= 0;
        }, "a night whose talks place Miro");
        // Uses the same stage and the seed just found, so the draws of the probe's night come
        // again and Miro is there to be talked to.
        using var f = new SceneFixture("Telv5Scenario:talk", seed: seed);
        var lines = Lines(f);
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        int miro = Seat(gd, 11);
        Assert.Equal(new[] { 8 }, f.Ran);
        Assert.Equal(miro, f.RanBy[0].Seat);
        string line = Row(47).Replace("{0}", SceneKit.Name(0));
        Assert.Contains(lines, l => l.Contains(line[..20]));
        // The range allows 0.01 either side of 0.53, which leaves room for the rounding of a
        // reloaded save but still tells one gain from none or from two.
        Assert.InRange(gd.chara[miro].scenarioRes, 0.52f, 0.54f); // 0.5 and 0.03 (a save keeps it to a code near it)
        Assert.Equal(GameData.gs_SelectEngineer, gd.baseData.state);
    }
}
