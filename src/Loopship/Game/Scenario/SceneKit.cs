// The scene kit: how a scripted scene is written.
//
// A scenario binds its text table once in SetParam, then writes each action as one Act(...) call whose scene is a
// chain of kit calls, one call per script step, in the order the steps play:
//
//     public override void SetParam(int sid)
//     {
//         Header(sid, priority: -5000, canOpenByState: States(gs_Night), ...);
//         UseText(static rs => rs.scenarioPyrelText, sheet: 0, always: Line.V);   // lines fetched from sheet 0
//
//         Act(States(gs_AtPlace), label: 6, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0,
//             select: OnRoomTest,
//             scene: s => s.Say(7, 0, Me, s.P, W | C)         // row 7 face 0, the player to Pyrel, wait, keep portraits
//                          .Say(8, 4, s.P, Me),              // row 8 face 4, Pyrel to the player
//             after: () => Data.gd.RegMemEvent(53, 0, 4, true));
//     }
//
// - A line is Say(row, face, from, to, flags, fill...): the row is looked up in the bound table and sheet with the
//   face, split at "|", and "{0}".."{5}" are filled in one pass with the names of the fill seats; SayWith fills
//   them from given texts (a kept name, a key name) and SayText speaks a text that is not a row.
//   Seats: 1.. a crew seat, Me (0) the player, Nobody (-1), Guide (-2) the ship's guide voice, any lower value an
//   unnamed voice. s.P, s.T and s.Counter are the open record's main and target persons and the action's counter
//   person, s.Flags the record's flags, bound when the scene starts. An action whose SelectUser picks people of its
//   own (a talk partner, someone named by id) has them as s.ActionMain and s.ActionTarget: a scene speaks from those
//   (or names the person's seat as the action does), never from s.P or s.T, which stay the record's.
// - Line flags are the legends' letters: W waits for the player and hides the window, N keeps the camera,
//   C keeps the portraits, V shows the role badges. Flags given to UseText (always:) are added to every line.
// - Every other step is one call as well (Wait, Load/WaitLoad/Unload, Show/Hide/Portrait, Clip/CloseUp, FadeTo,
//   WaitFade, Cover/Copy/CrossFade/OpenScreen/Remove, PlaceBanner/PlaceReveal (a place change's white flash and name
//   banner), EventPicture/Sprite/SwapOverlay (an event picture and its overlays), Music/FadeMusic/StopMusic/Se/StopSe,
//   Info, Ask/WaitAnswer, Text/TextWait, WaitLine (by line, or by the characters typed of a line)); Do(...) queues a step of the scene's own, Step(...) one with its own start and end functions.
// - Every call that queues a step whose frame end the scene decides (Do, Step, a picture, a cover, a screen, a fade, a
//   banner, a wait on the typing) takes endFrame with no default: true ends the frame after the step (the next step
//   waits for the next frame), false lets the next step start in the same frame. Each call states it, read from the
//   scene's own script; the engine's own steps (lines, timed waits, fade and camera waits, loads) keep the engine's.
// - label: is the row of the bound sheet that becomes the action's command name (looked up once, at SetParam).
//   offered: true makes the action a player command (needSelect 0 and canPlayUser bit 0); otherwise needSelect -1.
//   after: and finish: take plain delegates; doIt:/doAfter:/finAtHere: keep the engine's (ref record, ref action) form
//   for code that changes the record.
// - The recurring conventions have named helpers: RoomEventOpen (backdrop, portrait, close-up, covers faded away;
//   RoomScreens the room's backdrop, portrait layer and window with the covers fading, for scenes of the loop's portraits;
//   RoomFigure is its screens step alone; Backdrop the background and portrait layer again under a black cover after
//   a scene went dark; TintIn a colour laid over the scene),
//   SpecialNote (the note's bit, growth level, banner, experience), CloseScene (the closing cross-fade and unloads).
// - The repeating prompt (SceneKit.RepeatingPrompt.cs): RepeatingPrompt(state, label, bound, ...) is the power-1 line
//   beside a scene's power-0 answers that plays again each time the player goes on without answering, the phase's
//   list of done actions kept at the caller's bound.
// - Takeovers of the loop's own frame are one action each: NightCutIn(label, when, mark) takes the night's attack
//   choice away while `when` holds (priority 10000, every chain bit to 59 set) and enters the night scene state with
//   the record as owner; EndTakeover(label, priority, ..., when) does the same for a decided loop's end scene.
//
//       NightCutIn(17, static (in scenarioData sd) => Data.gd.baseData.day < 2 && (sd.flg & 0x4000) == 0, mark: 0x4000);
//       Act(States(gs_NightScene), label: 18, needs: af_First, ..., select: OwnerOfFirstPhase, scene: ...);
// - The talk take-over (SceneKit.TalkTakeover.cs): PendingPerson(out seat) is the person of the phase's first action
//   whose after-effects are still due (the person a vote chose), TalkPartner(out seat) that person when the player has
//   talked with them in this free time (person row 12); a phase without that action gives no person, so an action that
//   follows a talk or a vote offers no candidate then.
// - The free-time scene entry (SceneKit.Scenario.cs): FreeTimeSceneEntry(label, when, mark:, secondPass:) takes a
//   night's free time no other scene took tonight (loop bit 15), with secondPass only when the engine's first pass chose
//   nothing, and enters the free-time scene state (or another, such as the end scene) with the record as owner.
// - Morning takeovers (SceneKit.Tutorial.cs): TakeMorning is the morning action that runs right after the morning's own first
//   action (actionFlg exactly af_Done); StoryTakeover is that action at priority 10000 with the day counter turned to
//   0, whose end step gives the record the morning scene state and queues the opening it is given: the story form
//   StoryMorning (the loads first, then the scene screens under a black cover that fades away) or the opening form's
//   MorningTakeover/LoopCard (the loop card over black).
//
//       StoryTakeover(label: 0, opening: static s => s.LoadPlace(31).WaitLoad().Wait(0.8f)
//                                                 .StoryMorning(0.8f, 6, camera: new Vector4(0f, 40f, 720f, 405f)));
// - Story scenes (SceneKit.Story.cs): line tables as data rows, Beat(row, face, fromId, toId, pos, marks, named),
//   people by character id (resolved to seats when queued; someone not aboard speaks unnamed, with no portrait),
//   played by Speak(beat) or Lines(table); "{0}" is the player's name only in rows marked named. EndStoryLoop() is the
//   end step of a story loop: the engine stopped, day 1, the set-up state, the autosave, the restart step the result
//   screen's next loop also queues (LoopSteps.QueueRestart), a one-second wait that cannot be skipped.
// - The after-vote scene (SceneKit.AfterVote.cs): AfterVoteScene(label, when, room) is the action of gs_VoteDecided
//   that takes the engine's second pass over the after-vote's own cold sleep (never after the player's own plea) and
//   enters gs_VoteScene with the record as owner, staging room, usually s => s.ColdSleepRoom(place) (the music sunk,
//   the day faded into the place, the ordinary cold-sleep dialog of each person put to sleep); the scene's own actions
//   then play in gs_VoteScene and the last one goes to the night. IntoVoteScene(ref sd) is the entry alone, for an
//   event that takes the vote with its own first-pass action:
//
//         AfterVoteScene(21, static (in scenarioData _) => Data.gd.baseData.day <= 1, static s => s.ColdSleepRoom(9));
//         Act(States(gs_VoteScene), label: 22, needs: Bit(0), ..., doIt: InTheRoom, finAtHere: IntoTheNight);
//
// - Timed scenes (SceneKit.Timeline.cs): a scene object that keeps its own clock arms the per-frame hook
//   (ArmFrameHook(this), called by the application right after the screens, before the engine and the script runner,
//   with the frame time) and queues WaitMark(clock, seconds) for each absolute mark; a wait reached late ends at once,
//   so a delay is taken out of the next gap. The staff roll of the normal ending is written this way.
//
// The kit allocates only while a scene is queued (the steps' closures); playing the queued steps allocates nothing.

using System.Numerics;
using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

/// <summary>The flags of one dialogue line, named by the letters the scene scripts use.</summary>
[Flags]
public enum Line
{
    None = 0,
    /// <summary><c>waitNextText</c>: wait for the player after the text, then hide the window.</summary>
    W = 1,
    /// <summary><c>withoutTrans</c>: the camera stays where it is.</summary>
    N = 2,
    /// <summary><c>withoutCharaChange</c>: the portraits stay as they are (no cross-fade).</summary>
    C = 4,
    /// <summary><c>vRole</c>: the message window shows the speaker's role badges and reports.</summary>
    V = 8,
}

/// <summary>
/// The step builder of scripted scenes, bound to one text table and sheet. Every call queues its script steps on the
/// script runner at once, in call order, and returns the kit so that a scene reads as one chain.
/// </summary>
public sealed partial class SceneKit
{
    /// <summary>The seat of the player.</summary>
    public const int Me = 0;
    /// <summary>No seat: no portrait, no name plate.</summary>
    public const int Nobody = -1;
    /// <summary>The ship's guide voice (a generic name plate).</summary>
    public const int Guide = -2;

    /// <summary>The message window's layer and text area, the portrait layer and the banner layer.</summary>
    public const uint WindowLayer = ScriptParser.MessageLayer, Portraits = ScriptParser.CharaLayerNo, Banner = 45002, DialogLayer = 50400;
    public const string WindowText = "test";

    private readonly Func<ResourceManager, TextTableBase> _table;

    public SceneKit(Func<ResourceManager, TextTableBase> table, int sheet, int pos = 1, Line always = Line.None)
    {
        _table = table ?? throw new ArgumentNullException(nameof(table));
        Sheet = sheet;
        Pos = pos;
        Always = always;
    }

    /// <summary>The sheet of the bound table the rows are read from.</summary>
    public int Sheet { get; }

    /// <summary>Portrait position of every line (0 left, 1 centre, 2 right).</summary>
    public int Pos { get; set; }

    /// <summary>Flags added to every line.</summary>
    public Line Always { get; set; }

    /// <summary>The open record's main person, bound when the scene starts.</summary>
    public int P { get; private set; } = Nobody;
    /// <summary>The open record's target person.</summary>
    public int T { get; private set; } = Nobody;
    /// <summary>The action's counter person.</summary>
    public int Counter { get; private set; } = Nobody;
    /// <summary>The main person the action picked for itself (its SelectUser), which need not be the record's
    /// <see cref="P"/>; nobody where the action picked none or no action is bound.</summary>
    public int ActionMain { get; private set; } = Nobody;
    /// <summary>The target person the action picked for itself, which need not be the record's <see cref="T"/>;
    /// nobody where the action picked none or no action is bound.</summary>
    public int ActionTarget { get; private set; } = Nobody;

    /// <summary>The open record's flags as they stood when the scene started (after the action's own DoIt).</summary>
    public ushort Flags { get; private set; }

    /// <summary>Binds the people of an open record and of the action about to run; returns the kit.</summary>
    public SceneKit Bind(in GameData.scenarioData sd, in GameData.actionData ad)
    {
        Flags = sd.flg;
        P = sd.mainP;
        T = sd.targetP;
        Counter = ad.counterP;
        ActionMain = ad.mainP;
        ActionTarget = ad.targetP;
        return this;
    }

    /// <summary>Binds the people of an open record alone (the counter person becomes nobody).</summary>
    public SceneKit Bind(in GameData.scenarioData sd)
    {
        Flags = sd.flg;
        P = sd.mainP;
        T = sd.targetP;
        Counter = Nobody;
        ActionMain = Nobody;
        ActionTarget = Nobody;
        return this;
    }

    private static ScriptParser Sp => Data.sp ?? throw new InvalidOperationException("the scene kit needs the script runner");

    // ---- text ------------------------------------------------------------------------------------------------------

    /// <summary>The bound table of a resource manager (null without one).</summary>
    public TextTableBase? Table(ResourceManager? rs) => rs is null ? null : _table(rs);

    /// <summary>Row <paramref name="row"/> of the bound sheet with the face tag (face -1: none).</summary>
    public string Row(int row, int face = -1)
    {
        var rs = Data.sp?.m_rs;
        var table = Table(rs);
        return table is null ? "[" + Sheet + ":" + row + "]" : rs!.GetText(table, Sheet, row, face);
    }

    /// <summary>The display name of a seat's character ("" for a seat that is not in the loop).</summary>
    public static string Name(int seat)
    {
        var chara = Data.gd?.chara;
        if (chara is null || seat < 0 || seat >= chara.Count)
        {
            DevLog.WriteOnce("SceneKit.Name:" + seat, "scene kit: no seat " + seat + " to name");
            return "";
        }
        int id = chara[seat].id;
        return (uint)id < (uint)Data.Chara.Length ? Data.Chara[id].name ?? "" : "";
    }

    private static string?[] Names(int[] seats)
    {
        if (seats.Length == 0) return Array.Empty<string?>();
        var names = new string?[seats.Length];
        for (int i = 0; i < seats.Length; i++) names[i] = Name(seats[i]);
        return names;
    }

    /// <summary>A looked-up line split into its text (placeholders filled) and its face part.</summary>
    public List<string> Split(string line, string?[] names)
    {
        var parts = Util.Split(line, Bar);
        if (parts.Count > 0 && names.Length > 0) parts[0] = Util.FillPlaceholders(parts[0], names);
        return parts;
    }

    private static readonly char[] Bar = { '|' };

    // ---- dialogue ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// One line: row <paramref name="row"/> with face <paramref name="face"/>, spoken by seat <paramref name="from"/>
    /// to seat <paramref name="to"/>; "{k}" is filled with the name of seat <paramref name="fill"/>[k].
    /// </summary>
    public SceneKit Say(int row, int face, int from, int to, Line flags = Line.None, params int[] fill)
    {
        Watcher?.Said(this, row, from, to, fill);
        return SayText(Row(row, face), from, to, flags, Names(fill));
    }

    /// <summary>One line whose "{k}" is filled with the given texts (a kept name, a key name).</summary>
    public SceneKit SayWith(int row, int face, int from, int to, Line flags, params string?[] fill)
    {
        Watcher?.Said(this, row, from, to, Array.Empty<int>());
        return SayText(Row(row, face), from, to, flags, fill);
    }

    /// <summary>Told of every row of a table a scene queues as a line, with the seats of its speaker and of the person
    /// spoken to and the seats whose names fill its "{k}" (none for a line filled with given texts), as the line is
    /// queued.</summary>
    public interface ILineWatcher
    {
        void Said(SceneKit kit, int row, int from, int to, int[] fill);

        /// <summary>Told of a row of a person's character sheet read to be spoken (<see cref="SaidOfSheet(int, string, int, int)"/>),
        /// through a kit bound to that sheet, with its speaker's seat: whom it is said to and the names filled in are
        /// not known there. A watcher that reads only the scenes' own lines takes no notice of it.</summary>
        void SaidOfSheet(SceneKit kit, int row, int from) { }
    }

    /// <summary>The watcher of the lines queued (see <see cref="ILineWatcher"/>); null unless a headless tool or a
    /// check sets it.</summary>
    public static ILineWatcher? Watcher { get; set; }

    /// <summary>
    /// Tells the watcher of a row of a person's character sheet read to be spoken: entry <paramref name="index"/> of
    /// the list <paramref name="field"/> (of personal list <paramref name="inner"/>, -1 for every other list) of
    /// character <paramref name="charaId"/>, as the lists are read (entry 0 for an entry past the list's end), spoken
    /// from that person's seat. The rows are told through a kit bound to the person's sheet of the character table;
    /// an entry of no row (an empty step) is not told. Nothing is done without a watcher.
    /// </summary>
    public static void SaidOfSheet(int charaId, string field, int inner, int index)
    {
        var watcher = Watcher;
        if (watcher is null || (uint)charaId >= (uint)Loopship.Game.Characters.CharaTables.ById.Count) return;
        var table = Loopship.Game.Characters.CharaTables.ById[charaId];
        var entries = Loopship.Game.Characters.CharaLayout.Of(table).Find(field, inner)?.Entries;
        if (entries is null || entries.Count == 0) return;
        var entry = entries[(uint)index < (uint)entries.Count ? index : 0];
        if (entry.Kind != Loopship.Game.Characters.CharaEntryKind.Line || entry.Row < 0) return;
        var gd = Data.gd;
        int seat = gd?.personFromId is { } seats && (uint)charaId < (uint)seats.Length ? seats[charaId] : Nobody;
        s_sheetKits.TryGetValue(table.Sheet, out var kit);
        if (kit is null) s_sheetKits[table.Sheet] = kit = new SceneKit(static rs => rs.charaText, table.Sheet);
        watcher.SaidOfSheet(kit, entry.Row, seat);
    }

    // The kits of the character sheets told to a watcher, by sheet (made only while one watches).
    private static readonly Dictionary<int, SceneKit> s_sheetKits = new();

    /// <summary>One line of a given text ("text|face" or the text alone).</summary>
    public SceneKit SayText(string line, int from, int to, Line flags = Line.None, params string?[] fill)
    {
        var f = flags | Always;
        Sp.SetNormalSerifu(from, to, Pos, Split(line, fill), (f & Line.W) != 0, (f & Line.N) != 0,
            (f & Line.C) != 0, (f & Line.V) != 0);
        return this;
    }

    /// <summary>Fills the message window for a speaker and a person spoken to, without a line.</summary>
    public SceneKit Window(int from, int to, bool roles = true, bool log = true)
    {
        Sp.SetInterface(WindowLayer, from, to, roles, log);
        (_windowFrom, _windowTo) = (from, to);
        return this;
    }

    // The speaker and the person spoken to of the window last filled, whose row Text types.
    private int _windowFrom = Nobody, _windowTo = Nobody;

    /// <summary>Types row <paramref name="row"/> (no face; names filled from seats) into the message window, as said
    /// by the speaker the window was last filled for.</summary>
    public SceneKit Text(int row, bool wait = false, params int[] fill)
    {
        Watcher?.Said(this, row, _windowFrom, _windowTo, fill);
        Sp.SetText(Util.FillPlaceholders(Row(row), Names(fill)), wait, WindowLayer, WindowText);
        return this;
    }

    /// <summary>Types a given text into the message window alone (no portrait, camera or name plate change).</summary>
    public SceneKit TextOf(string text, bool wait = false)
    {
        Sp.SetText(text, wait, WindowLayer, WindowText);
        return this;
    }

    /// <summary>Waits until the window's text has typed and the player presses on, then hides the window.</summary>
    public SceneKit TextWait(bool clear = true)
    {
        Sp.WaitText(WindowLayer, WindowText, true);
        Sp.HideInterface(WindowLayer, clear);
        return this;
    }

    /// <summary>Waits until the window's text has typed (and, with <paramref name="press"/>, the player presses on).</summary>
    public SceneKit WaitText(bool press = true)
    {
        Sp.WaitText(WindowLayer, WindowText, press);
        return this;
    }

    /// <summary>Waits until the typing has passed line <paramref name="line"/> (or has finished, or the window is gone).
    /// With <paramref name="endFrame"/> false the steps after it start in the frame in which the line is passed.</summary>
    public SceneKit WaitLine(int line, bool endFrame)
    {
        Sp.WaitTextLine(WindowLayer, WindowText, line, endFrame);
        return this;
    }

    /// <summary>Waits until line <paramref name="line"/> shows more than <paramref name="chars"/> characters (or the
    /// typing has finished, or the window is gone): a cut while a line is still being typed.</summary>
    public SceneKit WaitLine(int line, int chars, bool endFrame)
    {
        Sp.WaitTextChars(WindowLayer, WindowText, line, chars, endFrame);
        return this;
    }

    /// <summary>Hides the message window's plate and names (and its text with <paramref name="clear"/>).</summary>
    public SceneKit HideWindow(bool clear = true)
    {
        Sp.HideInterface(WindowLayer, clear);
        return this;
    }

    // ---- waits, loads --------------------------------------------------------------------------------------------------

    /// <summary>A timed wait; skip input ends it early when <paramref name="skip"/>.</summary>
    public SceneKit Wait(float seconds, bool skip = true)
    {
        Sp.WaitSec(seconds, skip);
        return this;
    }

    public SceneKit Load(string texture)
    {
        Sp.LoadTexture(texture);
        return this;
    }

    public SceneKit LoadSound(string sound)
    {
        Sp.LoadSound(sound);
        return this;
    }

    public SceneKit LoadPlace(byte place, bool setPlaceData = true)
    {
        Sp.LoadPlace(place, setPlaceData);
        return this;
    }

    public SceneKit WaitLoad()
    {
        Sp.WaitLoad();
        return this;
    }

    public SceneKit Unload(string texture)
    {
        Sp.UnloadTexture(texture);
        return this;
    }

    public SceneKit UnloadSound(string sound)
    {
        Sp.UnloadSound(sound);
        return this;
    }

    public SceneKit UnloadPlace()
    {
        Sp.UnloadPlace();
        return this;
    }

    // ---- portraits, camera -----------------------------------------------------------------------------------------------

    /// <summary>Shows a seat's portrait (nothing for the player or nobody) with an expression at a position.</summary>
    public SceneKit Show(int seat, int face, int pos, uint layer = Portraits)
    {
        Sp.ShowChara(seat, face, pos, layer, false);
        return this;
    }

    /// <summary>Shows the portrait of a character id.</summary>
    public SceneKit ShowId(int charaId, int face, int pos, uint layer = Portraits)
    {
        Sp.ShowChara(charaId, face, pos, layer, true);
        return this;
    }

    /// <summary>A step that stands a whole picture on the portrait layer as a single portrait under sprite
    /// <paramref name="key"/> at <paramref name="pos"/> (the picture must be loaded).</summary>
    public SceneKit PortraitPicture(uint key, string texture, bool endFrame, int pos = 1)
        => Do(() => Sp.SetCharaSingleTexture((int)key, texture, (uint)Math.Max(pos, 0), 0f, Portraits), endFrame);

    /// <summary>Hides the portraits of a layer (every one for a seat below 1).</summary>
    public SceneKit Hide(int seat = Nobody, uint layer = Portraits)
    {
        Sp.UnvisibleAllChara(layer, seat);
        return this;
    }

    /// <summary>A step that replaces character <paramref name="charaId"/>'s portrait on a layer by another atlas.</summary>
    public SceneKit Portrait(int charaId, string atlas, bool endFrame, uint order = 10, uint layer = Portraits,
        bool material = true)
        => Do(() => Sp.ChangeCharaTexture((uint)Math.Max(charaId, 0), atlas, order, layer, material), endFrame);

    /// <summary>A camera move on some layers to a view (x, y, width, height in 960 by 540 units).</summary>
    public SceneKit Clip(uint[] layers, Vector4 view, float seconds, float power, bool wait = true, Vector4? from = null,
        bool skip = true)
    {
        Sp.SetClipAnim(layers, view, seconds, power, wait, from, skip);
        return this;
    }

    /// <summary>Waits until the camera moves of some layers have ended.</summary>
    public SceneKit WaitCamera(bool skip, params uint[] layers)
    {
        Sp.WaitClipAnim(layers, skip);
        return this;
    }

    /// <summary>Sets the portrait position of the lines that follow (0 left, 1 centre, 2 right, -1 the whole view).</summary>
    public SceneKit At(int pos)
    {
        Pos = pos;
        return this;
    }

    /// <summary>The close-up: the background and portrait layers jump to the centre view.</summary>
    public SceneKit CloseUp() => Clip(BackAndPortraits, new Vector4(120f, 40f, 720f, 405f), 0f, 1f);

    /// <summary>The standard dialogue camera on layers 0 and 20 (-1 the whole frame).</summary>
    public SceneKit Camera(int pos)
    {
        Sp.SetNormalClipAnim(pos);
        return this;
    }

    private static readonly uint[] BackAndPortraits = { 0, Portraits };

    // ---- screens, fades ---------------------------------------------------------------------------------------------------

    /// <summary>A step that starts a fade of the screen at <paramref name="layer"/> (nothing when the layer is free); with
    /// <paramref name="endFrame"/> the frame ends after it.</summary>
    public SceneKit FadeTo(uint layer, float seconds, float alpha, bool endFrame, int type = 0, float from = -1f,
        int screenId = -1, bool effect = false)
        => Do(() => FadeNow(layer, seconds, alpha, type, from, screenId, effect), endFrame);

    /// <summary>Starts a fade of the screen at a layer at once (for use inside a step of the scene's own).</summary>
    public static void FadeNow(uint layer, float seconds, float alpha, int type = 0, float from = -1f, int screenId = -1,
        bool effect = false)
    {
        if (Sp.m_sb.TryGetValue(layer, out var s)) s.SetFade(seconds, alpha, type, from, screenId, effect);
    }

    /// <summary>Waits until no listed layer fades, then removes them when <paramref name="remove"/>.</summary>
    public SceneKit WaitFade(bool remove, bool skip, params uint[] layers)
    {
        Sp.WaitFade(layers, remove, skip);
        return this;
    }

    /// <summary>A cross-fade: a frozen copy of <paramref name="from"/> at <paramref name="to"/> fading away.</summary>
    public SceneKit CrossFade(uint[] from, uint to, float seconds, int type = 0, bool wait = false, bool removeFrom = true,
        bool skip = true)
    {
        Sp.SetFadeScreen(from, to, seconds, type, wait, removeFrom, skip);
        return this;
    }

    /// <summary>A frozen copy of some layers (no fade).</summary>
    public SceneKit Copy(uint[] from, uint to, bool removeFrom)
    {
        Sp.SetCopyScreen(from, to, removeFrom);
        return this;
    }

    /// <summary>A step that puts a plain colour cover (0xRRGGBBAA) at a layer; with <paramref name="endFrame"/> it ends
    /// that frame's steps.</summary>
    public SceneKit Cover(uint color, uint layer, bool endFrame, int sortingOrder = -1)
        => Do(() => Sp.SetColorScreen(color, layer, sortingOrder), endFrame);

    /// <summary>
    /// A step that opens a screen of a kind at a layer (kept when the layer is taken); with <paramref name="endFrame"/>
    /// it ends that frame's steps.
    /// </summary>
    public SceneKit OpenScreen(Setting.Screen kind, uint layer, bool endFrame, bool useGameLogManager = true)
        => Do(() => Sp.SetScreen(kind, layer, useGameLogManager), endFrame);

    /// <summary>A step that removes the screen of a layer.</summary>
    public SceneKit Remove(uint layer)
    {
        Sp.RemoveScreenInScript(layer);
        return this;
    }

    // ---- sound -----------------------------------------------------------------------------------------------------------

    public SceneKit Music(string name, float fadeIn = 0f, float volume = 1f, int target = -1, bool loop = true)
    {
        Sp.PlayBgmInScript(name, fadeIn, volume, target, loop);
        return this;
    }

    public SceneKit FadeMusic(float startVol, float lastVol, float seconds, bool stop = false, int target = -1)
    {
        Sp.FadeBgmInScript(startVol, lastVol, seconds, stop, target);
        return this;
    }

    public SceneKit StopMusic(int target = -1, bool isOld = false)
    {
        Sp.StopBgmInScript(target, isOld);
        return this;
    }

    public SceneKit Se(string name, float volume = 1f)
    {
        Sp.PlaySeInScript(name, volume);
        return this;
    }

    public SceneKit StopSe()
    {
        Sp.StopAllSeInScript();
        return this;
    }

    // ---- banners, dialogs ---------------------------------------------------------------------------------------------------

    /// <summary>An information banner of row <paramref name="row"/> (type 0 special note, 1 skill).</summary>
    public SceneKit Info(int row, int type = 0, bool sound = true, uint layer = Banner)
        => InfoText(Row(row), type, sound, layer);

    public SceneKit InfoText(string text, int type = 0, bool sound = true, uint layer = Banner)
    {
        Sp.ShowInfoUpdateMes(text, layer, type, sound);
        return this;
    }

    /// <summary>The dialog of row <paramref name="row"/> (yes and no with <paramref name="yesNo"/>, else one button).</summary>
    public SceneKit Dialog(int row, int lines, bool yesNo = true, uint layer = DialogLayer)
    {
        Sp.SetDialogScreen(layer, Row(row), lines, yesNo);
        return this;
    }

    /// <summary>A dialog of a given text (rows put together with a name between them).</summary>
    public SceneKit DialogText(string text, int lines, bool yesNo = true, uint layer = DialogLayer)
    {
        Sp.SetDialogScreen(layer, text, lines, yesNo);
        return this;
    }

    /// <summary>
    /// Waits until the dialog has answered (mailbox slot 0) and hands the answer (1 yes, 0 no) to
    /// <paramref name="onAnswer"/>.
    /// </summary>
    public SceneKit WaitAnswer(Action<int>? onAnswer = null, Action? onStart = null)
    {
        var sp = Sp;
        ScriptParser.Script._MainFunc start = onStart is null ? ScriptParser.Script.StartAtOnce : _ =>
        {
            onStart();
            return true;
        };
        sp.AddScript(start, _ =>
        {
            int a = sp.GetSelect(0);
            if (a < 0) return false;
            onAnswer?.Invoke(a);
            return true;
        }, single: false);
        return this;
    }

    /// <summary>The dialog and the wait for its answer as one step group.</summary>
    public SceneKit Ask(int row, int lines, Action<int>? onAnswer = null, bool yesNo = true, uint layer = DialogLayer)
        => Dialog(row, lines, yesNo, layer).WaitAnswer(onAnswer);

    // ---- the tutorials' help dialogs, guide voice and pictures -------------------------------------------------------

    /// <summary>A count by the game's language (1 English, 2 Chinese, otherwise Japanese): a dialog's lines.</summary>
    public static int ByLanguage(int english, int japanese, int chinese)
        => Setting.language switch { 1 => english, 2 => chinese, _ => japanese };

    /// <summary>
    /// A tutorial's help dialog, by edition: on the touch edition row <paramref name="touchRow"/> in
    /// <paramref name="touchLines"/> lines, on the desktop row <paramref name="desktopRow"/> in
    /// <paramref name="desktopLines"/>, "{k}" filled with the name of bound key <paramref name="keys"/>[k] (the touch
    /// edition names no keys). The dialog's sound, then the wait for it to close; <paramref name="whenWaiting"/> runs as
    /// that wait starts.
    /// </summary>
    public SceneKit EditionDialog(int touchRow, int touchLines, int desktopRow, int desktopLines, int[] keys,
        Action? whenWaiting = null)
    {
        bool touch = Setting.isPlatformMobile;
        string text = Row(touch ? touchRow : desktopRow);
        if (keys.Length > 0)
        {
            var rs = Data.sp?.m_rs;
            var names = new string?[keys.Length];
            for (int i = 0; i < keys.Length; i++) names[i] = rs?.GetButtonName(keys[i]) ?? "";
            text = Util.FillPlaceholders(text, names);
        }
        Se("se_square");
        Sp.SetDialogScreen(DialogLayer, text, touch ? touchLines : desktopLines, false);
        return WaitAnswer(null, whenWaiting);
    }

    /// <summary>A one-button dialog of row <paramref name="row"/> with its sound, and the wait for it to close.</summary>
    public SceneKit Notice(int row, int lines, Action? whenWaiting = null)
        => Se("se_square").Dialog(row, lines, yesNo: false).WaitAnswer(null, whenWaiting);

    /// <summary>
    /// The ship's guide voice comes in: its message picture at <paramref name="layer"/> (a step ending its frame with <paramref name="endFrame"/>),
    /// the camera back on the whole view with <paramref name="resetCamera"/>, and a short wait (which skip input ends
    /// early with <paramref name="skip"/>). Its lines are spoken by <see cref="Guide"/>; <see cref="Remove"/> takes the
    /// picture away.
    /// </summary>
    public SceneKit GuideVoice(uint layer, bool endFrame, bool resetCamera = true, float wait = 0.4f, bool skip = false)
    {
        var sp = Sp;
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_VoskMes, layer, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: endFrame);
        if (resetCamera) Camera(-1);
        return Wait(wait, skip);
    }

    /// <summary>
    /// A step that opens a plain picture layer at 0: sprite 0 the whole of <paramref name="textures"/>[0], shown, and
    /// sprites 1.. the others with their upper-left corner at <paramref name="corner"/>, hidden (see <see cref="Picture"/>).
    /// The textures must be loaded.
    /// </summary>
    public SceneKit PictureLayer(Vector2 corner, bool endFrame, params string[] textures)
    {
        var sprites = new Overlay[textures.Length];
        for (int k = 0; k < textures.Length; k++) sprites[k] = new Overlay(textures[k], (uint)k, k == 0 ? null : corner);
        return EventPicture(0, sprites, FirstOnly, endFrame);
    }

    private static readonly uint[] FirstOnly = { 0 };

    /// <summary>One sprite of an event picture: a loaded texture under a sprite key, its upper-left corner at
    /// <see cref="At"/> (null: the picture's own origin, the base picture).</summary>
    public readonly record struct Overlay(string Texture, uint Key, Vector2? At = null);

    /// <summary>
    /// An event picture: a step (ending its frame with <paramref name="endFrame"/>, else the next steps play in the same
    /// frame) opening a plain screen at <paramref name="layer"/> (without the game log) with every sprite of
    /// <paramref name="sprites"/> on it, the keys in <paramref name="shown"/> visible and the rest hidden; with
    /// <paramref name="cover"/> above 0, an opaque cover of <paramref name="coverColour"/> (black unless given) at that
    /// layer in the same frame (to be faded away). The textures must be loaded. Overlays are swapped later by
    /// <see cref="Sprite"/> under a kept fade (<see cref="SwapOverlay"/>).
    /// </summary>
    public SceneKit EventPicture(uint layer, Overlay[] sprites, uint[] shown, bool endFrame, uint cover = 0,
        uint coverColour = 0x000000FFu)
    {
        var sp = Sp;
        sp.AddScript(_ =>
        {
            PutPicture(layer, sprites, shown);
            if (cover > 0) sp.SetColorScreen(coverColour, cover);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: endFrame);
        return this;
    }

    /// <summary>
    /// An event picture at once (for a step of the scene's own): a plain screen at <paramref name="layer"/> with every
    /// sprite of <paramref name="sprites"/>, the keys in <paramref name="shown"/> visible. The textures must be loaded.
    /// </summary>
    public static void PutPicture(uint layer, Overlay[] sprites, uint[] shown)
    {
        var sp = Sp;
        sp.SetScreen(Setting.Screen.s_none, layer, false);
        if (!sp.m_sb.TryGetValue(layer, out var scr)) return;
        foreach (var o in sprites)
        {
            scr.SetTexture(0, scr.transform, o.Key, o.Texture, o.At);
            if (scr.m_spriteMap.TryGetValue(o.Key, out var sprite)) sprite.SetVisible(Array.IndexOf(shown, o.Key) >= 0);
        }
    }

    /// <summary>
    /// A scene opening on its picture from the move map: one step putting the picture at <paramref name="layer"/> (as
    /// <see cref="PutPicture"/>), opening the message window and fading the covers the move map left (layers 50001,
    /// 50002) away over <paramref name="fadeSeconds"/>; with <paramref name="endFrame"/> the frame ends after it. The
    /// caller waits for the fade.
    /// </summary>
    public SceneKit PictureOpens(uint layer, Overlay[] sprites, uint[] shown, bool endFrame, float fadeSeconds = 0.3f)
        => Do(() =>
        {
            PutPicture(layer, sprites, shown);
            Sp.SetScreen(Setting.Screen.s_Interface, WindowLayer, true);
            FadeNow(PlaceCover, fadeSeconds, 0f);
            FadeNow(PlaceName, fadeSeconds, 0f);
        }, endFrame);

    /// <summary>A step that shows or hides sprite <paramref name="key"/> of the screen at <paramref name="layer"/>.</summary>
    public SceneKit Sprite(uint layer, uint key, bool visible)
    {
        Sp.SetVisible(layer, key, visible);
        return this;
    }

    /// <summary>
    /// An overlay swap of an event picture: the picture at <paramref name="layer"/> is kept while a frozen copy of it at
    /// <paramref name="copy"/> fades away over <paramref name="seconds"/>, overlay <paramref name="hide"/> hidden and
    /// <paramref name="show"/> shown beneath (fade <paramref name="type"/>), then the wait for the fade.
    /// </summary>
    public SceneKit SwapOverlay(uint layer, uint hide, uint show, float seconds = 0.4f, uint copy = 30, int type = 0)
        => CrossFade(new[] { layer }, copy, seconds, type, removeFrom: false)
            .Sprite(layer, hide, false)
            .Sprite(layer, show, true)
            .WaitFade(true, true, copy);

    /// <summary>Picture <paramref name="k"/>: a step that shows sprite k of the layer-0 picture and hides the rest of sprites 1 to 3.</summary>
    public SceneKit Picture(int k, bool endFrame)
        => Do(() =>
        {
            if (!Sp.m_sb.TryGetValue(0, out var scr)) return;
            for (uint i = 1; i <= 3; i++)
                if (scr.m_spriteMap.TryGetValue(i, out var sprite)) sprite.SetVisible(i == k);
            if (k == 0 && scr.m_spriteMap.TryGetValue(0, out var first)) first.SetVisible(true);
        }, endFrame);

    // ---- place changes --------------------------------------------------------------------------------------------------

    /// <summary>The white cover of a place change and the place's name banner above it.</summary>
    public const uint PlaceCover = 50001, PlaceName = 50002;

    /// <summary>
    /// The place change's flash, at once: a white cover at <see cref="PlaceCover"/> and the current place's name banner at
    /// <see cref="PlaceName"/>, faded in over <paramref name="seconds"/> (0: shown at once); sort orders as given (-1:
    /// from the layer). The move map's choice and the scenes' place changes share it.
    /// </summary>
    public static void ShowPlaceBanner(ScriptParser sp, float seconds = 0f, int coverOrder = -1, int bannerOrder = -1)
    {
        ArgumentNullException.ThrowIfNull(sp);
        sp.SetColorScreen(0xFFFFFFFFu, PlaceCover, coverOrder);
        sp.SetScreen(Setting.Screen.s_PlaceName, PlaceName, true, false, bannerOrder);
        if (seconds <= 0f) return;
        if (sp.m_sb.TryGetValue(PlaceCover, out var a)) a.SetFadeIn(seconds, 0);
        if (sp.m_sb.TryGetValue(PlaceName, out var b)) b.SetFadeIn(seconds, 0);
    }

    /// <summary>
    /// A place change's flash as a step: the white cover and the name banner faded in over <paramref name="seconds"/>,
    /// then the wait for that fade (the two layers kept).
    /// </summary>
    public SceneKit PlaceBanner(bool endFrame, float seconds = 0.3f)
        => Do(() => ShowPlaceBanner(Sp, seconds), endFrame).WaitFade(false, true, PlaceCover, PlaceName);

    /// <summary>
    /// The new place shown from under the flash: a step (ending its frame with <paramref name="endFrame"/>,
    /// else the steps after it play in the same frame) opening the background and the portrait layer (and the
    /// message window with <paramref name="window"/>) and fading the cover and the banner out over
    /// <paramref name="seconds"/>; then the steps of <paramref name="during"/> (a portrait coming up while the flash
    /// fades), and the wait for that fade, which removes them.
    /// </summary>
    public SceneKit PlaceReveal(bool endFrame, float seconds = 1f, bool window = false, Action<SceneKit>? during = null)
    {
        var sp = Sp;
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
            if (window) sp.SetScreen(Setting.Screen.s_Interface, WindowLayer, true);
            FadeNow(PlaceCover, seconds, 0f);
            FadeNow(PlaceName, seconds, 0f);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: endFrame);
        during?.Invoke(this);
        return WaitFade(true, true, PlaceCover, PlaceName);
    }

    // ---- a screen dropped in under the blue veil -------------------------------------------------------------------

    /// <summary>
    /// A screen of <paramref name="kind"/> dropped in at <paramref name="layer"/> over the scene with the blue veil at the
    /// layer above: a step opening both at alpha 0, the screen fading in and the veil to 0.4 while the music falls to 0.3
    /// over 0.35 s, then both layers sliding in from far above to the whole view (not skippable, waited for). The vote
    /// and the first look at the move map use it; <see cref="LiftVeil"/> takes the veil away again.
    /// </summary>
    public SceneKit Veiled(Setting.Screen kind, uint layer, bool endFrame)
    {
        var size = Data.sp?.m_rs?.m_displaySize;
        float w = size?.width ?? 960, h = size?.height ?? 540;
        uint veil = layer + 1;
        return Do(() =>
            {
                var sp = Sp;
                sp.SetScreen(kind, layer, true);
                sp.SetColorScreen(sp.m_rs?.defColor_blueScr ?? 6849279u, veil);
                FadeNow(layer, 0.35f, 1f, 0, 0f);
                FadeNow(veil, 0.35f, 0.4f, 0, 0f);
                sp.m_soundManager?.FadeBgm(-1f, 0.3f, 0.35f, false, -1);
            }, endFrame)
            .Clip(new[] { layer, veil }, new Vector4(0f, 0f, w, h), 0.35f, -4f, wait: true,
                from: new Vector4(0f, -30000f, w, h + 60000f), skip: false);
    }

    /// <summary>
    /// The blue veil at <paramref name="veil"/> fades away over 0.25 s and the music comes back to full over 1 s, in a
    /// step (ending its frame with <paramref name="endFrame"/>) after <paramref name="alsoNow"/>; then the wait for the fade, which removes the veil.
    /// </summary>
    public SceneKit LiftVeil(uint veil, bool endFrame, Action? alsoNow = null, bool skip = true)
        => Step(_ =>
            {
                alsoNow?.Invoke();
                FadeNow(veil, 0.25f, 0f, 0, 0.4f);
                Sp.m_soundManager?.FadeBgm(-1f, 1f, 1f, false, -1);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame)
            .WaitFade(true, skip, veil);

    // ---- seats ------------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Changes a seat's state at once: to cold sleep through the after-vote's freeze (logged under the action, once per
    /// seat), or to another <paramref name="doa"/>; then the person rows are rebuilt and the vote candidates asked for
    /// again. A seat outside the loop (-1 among them) changes nothing; returns whether the seat changed.
    /// </summary>
    public static bool ChangeSeat(GameData gd, int seat, Setting.Doa doa, int scenarioId, int actionId)
    {
        if (!gd.IsSeat(seat) || seat >= 16) return false;
        var c = gd.chara[seat];
        bool changed;
        if (doa == Setting.Doa.doa_Shokei) changed = Loopship.Game.Rules.RavudTohyogoScenario.Freeze(gd, seat, scenarioId, actionId);
        else
        {
            changed = c.doa != (int)doa;
            c.doa = (int)doa;
        }
        gd.chara[seat] = c;
        gd.RemakePeopleFlg();
        gd.clearKouho = true;
        return changed;
    }

    // ---- steps of the scene's own ----------------------------------------------------------------------------------------------

    /// <summary>
    /// A step of the scene's own that does its work in the frame it is reached and passes; with
    /// <paramref name="endFrame"/> it ends that frame's steps (the next step waits for the next frame).
    /// </summary>
    public SceneKit Do(Action work, bool endFrame)
    {
        ArgumentNullException.ThrowIfNull(work);
        Sp.AddScript(_ =>
        {
            work();
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame);
        return this;
    }

    /// <summary>A step with its own start function and end test.</summary>
    public SceneKit Step(ScriptParser.Script._MainFunc start, ScriptParser.Script._EndFunc end, bool endFrame)
    {
        Sp.AddScript(start, end, endFrame);
        return this;
    }

    // ---- the recurring conventions ------------------------------------------------------------------------------------------------

    /// <summary>
    /// A room event's opening: loads the portrait atlas, opens the backdrop, the plain portrait layer and the message
    /// window, puts the main person's portrait up with <paramref name="face"/> in the centre, jumps to the close-up
    /// and fades the covers the move map left (layers 50001, 50002) away.
    /// </summary>
    public SceneKit RoomEventOpen(string atlas, int face, bool endFrame, float loadWait = 0.45f, float fadeSeconds = 0.3f)
        => Load(atlas).Wait(loadWait).WaitLoad()
            .RoomFigure(P, atlas, endFrame, fadeSeconds)
            .Show(P, face, 1)
            .CloseUp()
            .WaitFade(true, true, 50001, 50002);

    /// <summary>
    /// A room's scene screens: one step opening the backdrop, the portrait layer of the loop's people and the message
    /// window, and fading the covers the move map left (layers 50001, 50002) away over <paramref name="fadeSeconds"/>.
    /// The caller shows the portraits and waits for the fade. With <paramref name="endFrame"/> the step ends its frame.
    /// </summary>
    public SceneKit RoomScreens(bool endFrame, float fadeSeconds = 0.3f)
        => Do(() =>
        {
            var sp = Sp;
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
            sp.SetScreen(Setting.Screen.s_Interface, WindowLayer, true);
            FadeNow(PlaceCover, fadeSeconds, 0f);
            FadeNow(PlaceName, fadeSeconds, 0f);
        }, endFrame);

    /// <summary>
    /// The place's backdrop again after a scene went dark: a step opening the background at 0 and the portrait layer of
    /// the loop's people, with an opaque black cover at <paramref name="cover"/> (0: none) to be faded away; with
    /// <paramref name="endFrame"/> the step ends its frame. The caller shows the portraits.
    /// </summary>
    public SceneKit Backdrop(bool endFrame, uint cover = 0)
        => Step(_ =>
        {
            var sp = Sp;
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
            if (cover > 0) sp.SetColorScreen(0x000000FFu, cover);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: endFrame);

    /// <summary>
    /// A colour laid over the scene: a step that puts a cover of <paramref name="colour"/> (0xRRGGBBAA) at
    /// <paramref name="layer"/> and fades it in from clear over <paramref name="seconds"/> (fade <paramref name="type"/>);
    /// the scene goes on while it fades, and it stays until the layer is taken away.
    /// </summary>
    public SceneKit TintIn(uint colour, uint layer, float seconds, bool endFrame, int type = 0)
        => Do(() =>
        {
            Sp.SetColorScreen(colour, layer);
            FadeNow(layer, seconds, 1f, type, 0f);
        }, endFrame);

    /// <summary>
    /// A room with a seat's figure: a step opening the backdrop, a plain portrait layer with the seat's figure of the
    /// loaded <paramref name="atlas"/> on it (as <see cref="CloseUpFigure"/>) and the message window, and fading the
    /// covers the move map left (layers 50001, 50002) away over <paramref name="fadeSeconds"/>; with
    /// <paramref name="endFrame"/> the step ends its frame. With <paramref name="withCast"/> the figure goes on the
    /// portrait layer of the loop's people instead, the seat's sheet swapped for it. The caller shows the portrait and
    /// waits for the fade.
    /// </summary>
    public SceneKit RoomFigure(int seat, string atlas, bool endFrame, float fadeSeconds = 0.3f, bool withCast = false)
    {
        int cid = CharaIdOf(seat);
        return Step(_ =>
        {
            FigureScreens(cid, atlas, window: true, cast: withCast);
            FadeNow(50001, fadeSeconds, 0f);
            FadeNow(50002, fadeSeconds, 0f);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: endFrame);
    }

    /// <summary>
    /// A close-up figure: a step (ending its frame with <paramref name="endFrame"/>, else the steps after it play in
    /// the same frame) putting a black cover at <paramref name="cover"/> (0: none), the
    /// backdrop, and on a plain portrait layer the part "body" of the packed <paramref name="atlas"/> under the seat's
    /// portrait key (character id × 100) with the portrait material, at scale 0.7 and standing on the lower edge, so the
    /// seat's portraits in the scene show this figure. The atlas must be loaded; the cover is faded away later.
    /// Without <paramref name="backdrop"/> layer 0 is left as it is (an event picture stays behind the figure); with
    /// <paramref name="window"/> the message window opens in the same step.
    /// </summary>
    public SceneKit CloseUpFigure(int seat, string atlas, bool endFrame, uint cover = 50001, bool backdrop = true,
        bool window = false)
    {
        int cid = CharaIdOf(seat);
        return Step(_ =>
        {
            if (cover > 0) Sp.SetColorScreen(0x000000FFu, cover);
            FigureScreens(cid, atlas, window, backdrop);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame);
    }

    /// <summary>
    /// A picture standing as a figure: one step (ending its frame with <paramref name="endFrame"/>, else the steps after
    /// it play in the same frame) that, with <paramref name="screens"/>, opens the backdrop and a plain portrait
    /// layer, puts the loaded <paramref name="texture"/> whole on the portrait layer as a figure at the centre (key
    /// <paramref name="key"/>, its face centred at <paramref name="faceCenter"/>) and, with <paramref name="cover"/> above
    /// 0, an opaque black cover at that layer to be faded away.
    /// </summary>
    public SceneKit PictureFigure(string texture, bool endFrame, float faceCenter = 0f, uint cover = 0, bool screens = true,
        int key = 10000)
        => Step(_ =>
        {
            var sp = Sp;
            if (screens)
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_none, Portraits, false);
            }
            sp.SetCharaSingleTexture(key, texture, 1, faceCenter, Portraits);
            if (cover > 0) sp.SetColorScreen(0x000000FFu, cover);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame);

    /// <summary>
    /// The flash of a lie seen through: the background and the portraits flare and settle over 0.8 s while the music
    /// dips at once, the lie's sound, and the wait for both fades (the layers kept).
    /// </summary>
    public SceneKit LieFlash(bool endFrame)
        => Do(static () =>
            {
                FadeNow(0, 0.8f, 1f, 5, 0f, 0);
                FadeNow(Portraits, 0.8f, 1f, 100, 0f, -1, true);
                Sp.m_soundManager?.FadeBgm(-1f, 0.15f, 0.05f, false, -1);
            }, endFrame)
            .Se("se_uso")
            .WaitFade(false, false, BackAndPortraits);

    /// <summary>The backdrop, a plain portrait layer (or, with <paramref name="cast"/>, the portrait layer of the loop's people)
    /// with a character's figure of an atlas on it, and the window if asked.</summary>
    private static void FigureScreens(int charaId, string atlas, bool window, bool backdrop = true, bool cast = false)
    {
        var sp = Sp;
        if (backdrop) sp.SetScreen(Setting.Screen.s_BG, 0, true);
        if (cast) sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
        else sp.SetScreen(Setting.Screen.s_none, Portraits, false);
        if (window) sp.SetScreen(Setting.Screen.s_Interface, WindowLayer, true);
        if (charaId >= 0) sp.ChangeCharaTexture((uint)charaId, atlas, 10, Portraits, true);
    }

    /// <summary>
    /// A special note: a step that sets bit <paramref name="bit"/> of the seat's <c>allFlg</c> and recomputes its
    /// growth level, the banner of row <paramref name="row"/> (its chime unless <paramref name="sound"/> is off), and
    /// <paramref name="exp"/> experience added at once.
    /// </summary>
    public SceneKit SpecialNote(int seat, int bit, int row, bool endFrame, int exp = 50, bool sound = true)
    {
        if ((uint)bit > 63u) throw new ArgumentOutOfRangeException(nameof(bit), bit, "notes are bits 0..63");
        return SpecialNotes(seat, 1UL << bit, row, endFrame, exp, sound);
    }

    /// <summary>
    /// Several special notes under one banner: a step that sets the bits of <paramref name="notes"/> in the seat's
    /// <c>allFlg</c> and recomputes its growth level, the banner of row <paramref name="row"/> (its chime unless
    /// <paramref name="sound"/> is off), and <paramref name="exp"/> experience added at once.
    /// </summary>
    public SceneKit SpecialNotes(int seat, ulong notes, int row, bool endFrame, int exp = 50, bool sound = true)
    {
        Do(() => AddNotes(seat, notes), endFrame);
        return NotesBanner(row, exp, sound);
    }

    /// <summary>Sets <paramref name="notes"/> in a seat's <c>allFlg</c> and recomputes its growth level (nothing for a
    /// seat outside the loop).</summary>
    private static void AddNotes(int seat, ulong notes)
    {
        var gd = Data.gd;
        if (gd is null || seat < 0 || seat >= gd.chara.Count) return;
        gd.chara[seat].allFlg |= notes;
        gd.CalKelm(seat);
    }

    /// <summary>The banner of new special notes and their experience, added at once.</summary>
    private SceneKit NotesBanner(int row, int exp, bool sound)
    {
        Info(row, 0, sound);
        var img = Data.gd?.baseData;
        if (img is not null && exp > 0) img.gainExp += (uint)exp;
        return this;
    }

    /// <summary>
    /// A step that lets the player learn a seat's role: the player's record of that seat and the player's own table of who
    /// can hold which role. Nothing for a seat that is not in the loop.
    /// </summary>
    public SceneKit Reveal(int seat, Setting.Yakuwari role, bool endFrame)
        => Do(() =>
        {
            var gd = Data.gd;
            if (gd is not null) LetKnow(gd, Me, seat, role);
        }, endFrame);

    /// <summary>
    /// At once: <paramref name="knower"/> learns <paramref name="seat"/>'s role, in the knower's record of that seat and
    /// the knower's own table of who can hold which role. Nothing when either seat is not in the loop.
    /// </summary>
    public static void LetKnow(GameData gd, int knower, int seat, Setting.Yakuwari role)
    {
        if (seat < 0 || seat >= gd.chara.Count || seat >= 16 || knower < 0 || knower >= gd.chara.Count) return;
        var c = gd.chara[knower];
        if (seat < c.knowledge.Count) c.knowledge[seat] = role;
        if (c.i_knowTable.Count > 0) Loopship.Game.Rules.Ravud.IsY((int)role, seat, c.i_knowTable);
    }

    /// <summary>
    /// At once (inside a step of the scene's own): the stage of a person taken away, a fresh portrait layer whose
    /// portraits take the colour <paramref name="coefficient"/>, a clear cover at 15 below it and a black cover at 29
    /// above it (to be faded away once the person's portrait stands).
    /// </summary>
    public static void ShadePortraits(Vector4 coefficient)
    {
        var sp = Sp;
        sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
        sp.SetColorScreen(0x00000000u, 15);
        if (sp.m_sb.TryGetValue(Portraits, out var portraits)) portraits.SetColorCoeff(coefficient);
        sp.SetColorScreen(0x000000FFu, 29);
    }

    /// <summary>
    /// A scene's close: a cross-fade of the background, portraits and window into <paramref name="to"/> (which stays
    /// until a later WaitFade removes it), the place and the atlas unloaded, and a short wait.
    /// </summary>
    public SceneKit CloseScene(string? atlas, uint to = 40002, float seconds = 1f, int type = 0, float wait = 0.5f)
    {
        CrossFade(SceneLayers, to, seconds, type, wait: false, removeFrom: true, skip: true);
        UnloadPlace();
        if (atlas is not null) Unload(atlas);
        return Wait(wait);
    }

    private static readonly uint[] SceneLayers = { 0, Portraits, WindowLayer };

    /// <summary>The character id of a seat, or -1.</summary>
    public static int CharaIdOf(int seat)
    {
        var chara = Data.gd?.chara;
        return chara is null || seat < 0 || seat >= chara.Count ? -1 : chara[seat].id;
    }
}
