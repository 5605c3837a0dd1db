using Loopship.Content.Events.Fenna;
using Loopship.Content.Events.Lunet;
using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events;

/// <summary>
/// Steps that put a scene's screens up and end their frame: in the first frame that shows what such a step put up,
/// the step after it has not run yet (the scene's next picture, portrait, place or fade waits for the next frame).
/// And steps that put screens up and run on: in that frame the steps after them have started too.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SceneFrameStepTests
{
    private static bool Colour(ScriptParser sp, uint layer) => sp.m_sb.TryGetValue(layer, out var s) && s is ColorScreen;

    private static bool Plain(ScriptParser sp, uint layer) => sp.m_sb.TryGetValue(layer, out var s) && s?.GetType() == typeof(Screen);

    private static bool Shown(ScriptParser sp) => sp.m_sb.TryGetValue(SceneKit.Portraits, out var p) && p is not null
                                                  && p.m_spriteMap.Values.Any(sprite => sprite.GetVisible());

    public static TheoryData<string, string> Cases => new()
    {
        // Telvari's fifth event: the white flash over the morning, before the room's place is loaded
        { "Telv5Scenario", "telv5 flash" },
        // Iko's fourth event: the console and its black cover, before Quorl is shown
        { "Iko4Scenario", "iko4 console" },
        // Iko's fourth event, the morning taken over: the player's room, her figure's plain layer and the message window,
        // before she is shown
        { "Iko4Scenario", "iko4 room" },
        // Iko's fourth event, the lobby: the half-dark layer, before the slow pan begins
        { "Iko4Scenario:end", "iko4 half-dark" },
        // Iko's fourth event, the lobby: her figure under its cover with the message window, before she is shown
        { "Iko4Scenario:end", "iko4 lobby" },
        // the place (or a figure's plain portrait layer) with the message window in one step, before the speaker is shown
        { "Iko1Scenario", "figure with window" },
        { "Iko3Scenario", "backdrop with window" },
        { "Iko3Scenario:end", "covered backdrop with window" },
        { "Wylo1Scenario:skill", "figure with window" },
        { "Wylo1Scenario:end", "covered figure with window" },
        // LuNet's fourth event: the room's screens on arrival, before she is shown
        { "Lunet4Scenario", "room before the speaker" },
        // Wylo's first event: the dormitory and its black cover, before Wylo is shown
        { "Wylo1Scenario:dormitory", "wylo1 room" },
        // the tenth loop's waking: the loop card over black, before its fade; the ship's voice in Telvari's room,
        // before the room's black cover fades; the room's backdrop and Telvari's figure, before she is shown
        { "TutorialLoop10Scenario", "ten card" },
        { "TutorialLoop10Scenario", "ten guide" },
        { "TutorialLoop10Scenario", "ten room" },
        // the tenth loop after the first vote: the cold-sleep room's screens under black, before Ardo is shown; at night
        // the same room under its half-dark cover, before the wait for the move map's covers to fade
        { "TutorialLoop10Scenario:vote1", "ten cold-sleep room" },
        { "TutorialLoop10Scenario:vote1", "ten night talk" },
        // the eleventh and twelfth loops' openings: the room's (the console's) screens come in from under the loop card
        // in a step that ends its frame, before Miro is shown; the fifth loop's runs on into Calder's portrait
        { "TutorialLoop11Scenario", "opening screens" },
        { "TutorialLoop14Scenario", "opening screens" },
        // the eleventh loop's first morning: the loop record begins to type in a step that ends its frame, before the
        // wait for the list's slide
        { "TutorialLoop11Scenario", "loop record typing" },
        // the full-cast loops' morning breaking up: the loop screen over its black, before the black dissolves
        { "MainWithoutKafterScenario", "loop screen over black" },
        { "MainKelmMaxScenario", "loop screen over black" },
        // Vesa's first event, the lobby: the room's backdrop and the portrait layer of the loop's people under black,
        // before she is shown
        { "Vesa1Scenario", "lobby cast under black" },
        // the same event after the vote chose her: the cold-sleep room's flash and name, before the wait for their fade
        { "Vesa1Scenario:reveal", "cold-sleep banner" },
        // the fourth loop's first night: the corridor picture's next part comes in under its kept copy, before the wait
        // for the copy's fade
        { "TutorialLoop4Scenario:night1", "fenna's picture, next part" },
        // the first loop's opening: the background (plain, no place picture on it), the portraits and the message
        // window, before the opening picture is put on the background
        { "TutorialLoop1Scenario", "first loop opening screens" },
    };

    /// <summary>Cases that need the player's picks on the way.</summary>
    public static TheoryData<string, string, int[]> PickedCases => new()
    {
        // Fenna's fourth event, the lab with Miro: the lab's door under its black, on the way in and (the player
        // standing by her) on the way out, before the black's fade begins
        { "Fenna4Scenario:lab", "fenna4 door 4", [] },
        { "Fenna4Scenario:lab", "fenna4 door 5", [5] },
        // the full-cast loop's last answer: the last picture begins to fade under Miro's last line, before the wait for
        // the reader
        { "MainWithoutKafterScenario", "fading under the last line", [4, 9, 12, 15] },
        // Miro's sixth event, the water room's end: the last picture begins its slow fade, before the wait for it
        { "Miro6Scenario", "miro6 fade away", [4, 6, 9] },
        // the loop-end scenes whose picture comes under its black and the black begins to lift in one step that ends
        // the frame: Iko's bug scene, its two pictures in the hangar; Telvari and Vesa's scene, its first picture
        { "REIko1Scenario", "fading picture ive011_0", [] },
        { "REIko1Scenario", "fading picture ive011_1", [] },
        { "RETelv1Scenario", "fading picture ive013_0", [] },
        // the full-cast loop: the ship upside down under its black, before the black's fade; at the last answer the
        // black and the white flash, before their dissolve, and the picture coming in under the flash, before the wait
        // for it
        { "MainWithoutKafterScenario", "inverted under black", [4, 9, 12, 15] },
        { "MainWithoutKafterScenario", "black under white", [4, 9, 12, 15] },
        { "MainWithoutKafterScenario", "picture under the flash", [4, 9, 12, 15] },
        // Vesa's second event, the long ending: the last picture under its black, the black already lifting, before the
        // wait for it
        { "Vesa2Scenario:ending", "last picture, lifting black", [7] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    [MemberData(nameof(PickedCases))]
    public void The_step_that_puts_the_screens_up_ends_its_frame(string stage, string what, int[]? choices = null)
    {
        using var f = new SceneFixture(stage);
        var sp = Data.sp!;
        string? seen = null;
        // the place's screen that action a's scene opens anew (not the one standing before it ran)
        Screen? before = null, last = null;
        bool began = false;
        (Func<bool> put, Func<bool> next) = what switch
        {
            "telv5 flash" => ((Func<bool>)(() => Colour(sp, 50000)), (Func<bool>)(() => GameLink.Current.PlaceImgNum == 6)),
            "iko4 console" => (() => Colour(sp, 50001) && sp.m_sb.ContainsKey(0), () => Shown(sp)),
            "iko4 room" => (() => f.Ran.Contains(0) && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen && Plain(sp, SceneKit.Portraits)
                                  && sp.m_sb.ContainsKey(SceneKit.WindowLayer), () => Shown(sp)),
            "iko4 half-dark" => (() => Colour(sp, 10), () => sp.m_sb.TryGetValue(0, out var bg) && bg.m_isClipping && bg.m_clipTime == 20f),
            "iko4 lobby" => (() => f.Ran[^1] == 3 && Colour(sp, 50000) && sp.m_sb.ContainsKey(0),
                () => !sp.m_sb.ContainsKey(SceneKit.WindowLayer) || Shown(sp)),
            "figure with window" => (() => sp.m_sb.ContainsKey(0) && Plain(sp, SceneKit.Portraits), Apart),
            "backdrop with window" => (() => sp.m_sb.ContainsKey(0) && sp.m_sb.TryGetValue(SceneKit.Portraits, out var c) && c is CharaScreen, Apart),
            "covered backdrop with window" => (() => Colour(sp, 50000) && sp.m_sb.ContainsKey(0)
                                                    && sp.m_sb.TryGetValue(SceneKit.Portraits, out var c) && c is CharaScreen, Apart),
            "covered figure with window" => (() => Colour(sp, 50000) && sp.m_sb.ContainsKey(0) && Plain(sp, SceneKit.Portraits), Apart),
            "room before the speaker" => (() => Arrived(1), () => Shown(sp)),
            "wylo1 room" => (() => Colour(sp, 40) && sp.m_sb.ContainsKey(0), () => Shown(sp)),
            "ten card" => (() => Colour(sp, SceneKit.TakeoverCover) && sp.m_sb.ContainsKey(0), () => sp.m_sb.ContainsKey(SceneKit.TakeoverFade)),
            "ten guide" => (() => sp.m_sb.ContainsKey(35), () => sp.m_sb.ContainsKey(31)),
            "ten room" => (() => sp.m_sb.ContainsKey(18) && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen,
                () => sp.m_sb[18]!.m_spriteMap.Values.Any(sprite => sprite.GetVisible())),
            "fenna4 door 4" => (() => f.Ran[^1] == 4 && Showing(sp, 0, Fenna4Scenario.Door),
                () => sp.m_sb.ContainsKey(31)),
            "fenna4 door 5" => (() => f.Ran[^1] == 5 && Showing(sp, 0, Fenna4Scenario.Door),
                () => sp.m_sb.ContainsKey(31)),
            "fading under the last line" => (() => f.Ran.Contains(15) && Fading(sp, 0) && Typed(sp), () => NextStarted(sp)),
            "loop screen over black" => (() => sp.m_sb.TryGetValue(0, out var l) && l is LoopScreen && Colour(sp, SceneKit.TakeoverCover)
                                               || sp.m_sb.ContainsKey(SceneKit.TakeoverFade),
                () => sp.m_sb.ContainsKey(SceneKit.TakeoverFade)),
            "lobby cast under black" => (() => f.Ran.Contains(1) && Colour(sp, 30) && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen
                                               && sp.m_sb.TryGetValue(SceneKit.Portraits, out var c) && c is CharaScreen, () => Shown(sp)),
            "cold-sleep banner" => (() => f.Ran.Contains(9) && Colour(sp, SceneKit.PlaceCover) && sp.m_sb.ContainsKey(SceneKit.PlaceName),
                () => NextStarted(sp)),
            "inverted under black" => (() => f.Ran.Contains(7) && Showing(sp, 0, "ive008_1_99"), () => sp.m_sb.ContainsKey(31)),
            "black under white" => (() => f.Ran.Contains(15) && Colour(sp, 40),
                () => sp.m_sb.ContainsKey(SceneKit.TakeoverFade)),
            "picture under the flash" => (() => f.Ran.Contains(15) && Showing(sp, 0, "ivep00_01_11") && Fading(sp, 40), () => NextStarted(sp)),
            "fenna's picture, next part" => (() => f.Ran.Contains(11) && Fading(sp, 30) && sp.m_sb.TryGetValue(0, out var pic)
                                                    && pic.m_spriteMap.TryGetValue(10, out var part) && part.GetVisible(),
                () => NextStarted(sp)),
            "last picture, lifting black" => (() => Showing(sp, 0, "ivep01_00_2") && Colour(sp, 40), () => !Fading(sp, 40) || NextStarted(sp)),
            "ten cold-sleep room" => (() => f.Ran.Contains(5) && Colour(sp, 50001) && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen
                                            && sp.m_sb.TryGetValue(SceneKit.Portraits, out var c) && c is CharaScreen, () => Shown(sp)),
            "ten night talk" => (() => f.Ran.Contains(7) && Colour(sp, 30) && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen,
                () => NextStarted(sp)),
            "opening screens" => (() => sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen && sp.m_sb.TryGetValue(SceneKit.Portraits, out var c)
                                        && c is CharaScreen && sp.m_sb.ContainsKey(SceneKit.WindowLayer) && sp.m_sb.ContainsKey(SceneKit.TakeoverFade),
                () => Shown(sp)),
            "loop record typing" => (() => f.Ran.Contains(4) && sp.m_sb.TryGetValue(42, out var l) && l is not null
                                           && l.m_textAreaMap.TryGetValue("list", out var list) && list.strList.Count > 0,
                () => NextStarted(sp)),
            "miro6 fade away" => (() => f.Ran.Contains(6) && Showing(sp, 0, "ivep11_00_4") && sp.m_sb[0] is { m_isFading: true, m_fadeType: 102 },
                () => NextStarted(sp)),
            _ when what.StartsWith("fading picture ", StringComparison.Ordinal)
                => (() => f.Ran.Contains(1) && Showing(sp, 0, what["fading picture ".Length..]) && Fading(sp, 40),
                    () => NextStarted(sp) || Plate(sp)),
            "first loop opening screens" => (() => !f.Ran.Contains(2) && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen
                                        && bg.m_spriteMap.Count == 0
                                        && sp.m_sb.TryGetValue(SceneKit.Portraits, out var c) && c is CharaScreen
                                        && sp.m_sb.ContainsKey(SceneKit.WindowLayer),
                () => Showing(sp, 0, TutorialLoop1Scenario.OpeningPictures[0])),
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };
        bool Arrived(int a)
        {
            if (!began && f.Ran.Contains(a)) (began, before) = (true, last);
            return began && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen && !ReferenceEquals(bg, before)
                   && sp.m_sb.ContainsKey(SceneKit.WindowLayer);
        }
        bool Apart() => !sp.m_sb.ContainsKey(SceneKit.WindowLayer) || Shown(sp);
        f.Until = _ =>
        {
            bool found = seen is null && f.Ran.Count > 0 && put();
            last = sp.m_sb.TryGetValue(0, out var now) ? now : null;
            if (found) seen = next() ? "the next step ran in the same frame, or this one came apart" : "";
            return seen is not null;
        };
        f.Play(choices ?? [], reload: false);
        Assert.Equal("", seen);
    }

    /// <summary>Whether sprite 0 of the screen at <paramref name="layer"/> shows the picture <paramref name="name"/>.</summary>
    private static bool Showing(ScriptParser sp, uint layer, string name)
        => sp.m_sb.TryGetValue(layer, out var s) && s is not null && s.m_spriteMap.TryGetValue(0, out var sprite)
           && sprite.Node.Name == name;

    /// <summary>Whether the portrait layer stands the picture <paramref name="name"/> as a figure (key 10000), shown.</summary>
    private static bool Figure(ScriptParser sp, string name)
        => sp.m_sb.TryGetValue(SceneKit.Portraits, out var s) && s is not null && s.m_spriteMap.TryGetValue(10000, out var sprite)
           && sprite.Node.Name == name && sprite.GetVisible();

    /// <summary>Whether the portrait layer of the loop's people stands with a portrait drawn from the sheet
    /// <paramref name="atlas"/>.</summary>
    private static bool Sheet(ScriptParser sp, string atlas)
        => sp.m_sb.TryGetValue(SceneKit.Portraits, out var s) && s is CharaScreen
           && s.m_spriteMap.Values.Any(sprite => sprite.Node.Texture is { } t && t.EndsWith(atlas, StringComparison.Ordinal));

    /// <summary>Whether the message window holds a text that has typed past its first line (or in full).</summary>
    private static bool Typed(ScriptParser sp)
        => sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) && w is not null
           && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var area) && area.strList.Count > 0
           && (area.nowLine > 0 || area.posOld >= TextArea.lastPos);

    /// <summary>Whether the queue's head is a wait for the camera that has not started.</summary>
    private static bool CameraWaitNext(ScriptParser sp)
        => sp.scriptQueue.Count > 0 && sp.scriptQueue.Peek() is { state: 0 } head
           && head.EndFunc.Target?.GetType().ToString().Contains("ClipWait", StringComparison.Ordinal) == true;

    /// <summary>Whether the black cover stands at 30, or its copy at 31 has begun to lift it.</summary>
    private static bool Blacked(ScriptParser sp) => Colour(sp, 30) || sp.m_sb.ContainsKey(31);

    private static bool Fading(ScriptParser sp, uint layer) => sp.m_sb.TryGetValue(layer, out var s) && s is not null && s.m_isFading;

    private static bool Clipping(ScriptParser sp, uint layer) => sp.m_sb.TryGetValue(layer, out var s) && s is not null && s.m_isClipping;

    /// <summary>
    /// Whether the steps after the one that just ran have started in the same frame: the queue's head is a step whose
    /// start has run (a wait) or the queue is empty. A step that ended the frame leaves the next one unstarted at the
    /// head.
    /// </summary>
    private static bool NextStarted(ScriptParser sp) => sp.scriptQueue.Count == 0 || sp.scriptQueue.Peek().state != 0;

    /// <summary>Whether the message window shows its name plate: a line has begun.</summary>
    private static bool Plate(ScriptParser sp)
        => sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) && w is not null && w.m_spriteMap.TryGetValue(300, out var plate)
           && plate.GetVisible();

    public static TheoryData<string, string, string, int, int[]> RunOnCases => new()
    {
        // the first loop, the second morning: the player's room in the dark, its black cover in the same step, and the
        // cover's fade begun in that frame
        { "TutorialLoop1Scenario:morning2", "picture personalRoom2", "fade 30", -1, [] },
        // the first loop's end with Miro asleep: the cold-sleep picture under its black cover, and the pan begun
        { "TutorialLoop1Scenario:miro", "picture ive00_2", "clip", -1, [] },
        // the first loop's first night: the dark room with the portrait layer in the same frame, Iko on it
        { "TutorialLoop1Scenario:night1", "picture personalRoom2", "portrait layer", -1, [] },
        // the first loop's light: the picture under the white flash, the flash's fade begun
        { "TutorialLoop1Scenario:iko", "picture ive00_1", "fade 30", -1, [] },
        // Iko's first event, the lounge: its picture comes with the message window and the black cover over it
        { "Iko1Scenario:human-end", "picture ivep02_00_0", "window and cover", -1, [] },
        // Iko's first and third events (after the player's answer): a picture standing as her figure, the pan or the
        // fade's wait begun with it
        { "Iko1Scenario:human-end", "figure ivep02_00_3", "clip", -1, [] },
        { "Iko1Scenario:kelmir-end", "figure ivep02_00_4", "waiting", -1, [12] },
        { "Iko3Scenario:end", "figure ivep02_03_1", "waiting", -1, [29] },
        // Iko's first event, the human branch: her close-up figures under their black cover, her portrait shown with them
        { "Iko1Scenario:human-end", "close-up", "portrait", 15, [15] },
        { "Iko1Scenario:human-end", "close-up", "portrait", 17, [15] },
        // the tenth loop's waking: the first picture comes with the message window, Ardo's with the portrait layer
        { "TutorialLoop10Scenario", "picture ive007_0", "window", -1, [] },
        { "TutorialLoop10Scenario", "picture ive007_2", "portrait layer", -1, [] },
        { "TutorialLoop5Scenario", "opening screens", "portrait", -1, [] },
        // Quorl's first event, Iko's cold sleep: the pod's pictures while the scene fades to them, the wait begun
        { "Quorl1Scenario:vote", "picture ivep07_00_0", "waiting", -1, [] },
        { "Quorl1Scenario:vote", "picture ivep07_00_1", "waiting", -1, [] },
        // a place shown from under its flash while the portraits come up: Calder's third event in the cold-sleep room,
        // Vesa's first in the corridor, Telvari's fifth in the hangar, Pyrel's third at the main console
        { "Calder3Scenario:vote-calder", "reveal", "portrait", 14, [] },
        { "Vesa1Scenario", "reveal", "clip", 1, [] },
        { "Telv5Scenario:ending", "reveal", "portrait", 18, [] },
        { "Pyrel3Scenario", "reveal", "portrait", 3, [] },
        // the eighth loop's first night: Dovan's night figure over the night picture, his portrait shown with it; the
        // night picture built whole for the attack, the figure and the window with it and his portrait shown
        { "TutorialLoop8Scenario:night1", "figure over ive006_0", "portrait", 5, [] },
        { "TutorialLoop8Scenario:night1", "figure over ive006_0", "portrait", 9, [] },
        // the bug's loop: Miro's figure in the player's room comes with the message window
        { "TutorialLoop19Scenario:morning", "figure on backdrop", "window", 2, [] },
        // Telvari's fourth event, Miro's walk: the lounge under its black, the black's fade begun with it; in the
        // corridor her figure, her portrait shown with it; the first picture under its black, the fade begun
        { "Telv4Scenario:vote", "reveal", "fade 31", 7, [] },
        { "Telv4Scenario:vote", "figure on backdrop", "portrait", 7, [] },
        { "Telv4Scenario:vote", "picture ivep14_03_1", "fade 31", 7, [] },
        // the same walk's end, the player's room under the alarm: the door's picture under its black and each next
        // picture over the frozen copy of the last, the fade begun with it
        { "Telv4Scenario:vote", "picture ivep14_03_4", "fade 31", 7, [] },
        { "Telv4Scenario:vote", "picture ivep14_03_5", "fade 31", 7, [] },
        { "Telv4Scenario:vote", "picture ivep14_03_6", "fade 31", 7, [] },
        // Fenna's fourth event at the console: the picture of the player's hands under its black, and the closing
        // pictures, the first and each next one, the black's fade begun with each
        { "Fenna4Scenario:end", "picture ivep04_03_05", "fade 31", 17, [17] },
        { "Fenna4Scenario:end", "picture ivep04_03_06", "fade 31", 20, [17] },
        { "Fenna4Scenario:end", "picture ivep04_03_08", "fade 31", 20, [17] },
        // Pyrel's second event, the shower room: the picture comes with the message window, and the move map's covers
        // begin to fade off it in the same frame
        { "Pyrel2Scenario", "picture ivep08_00_0", "window and fades", 1, [] },
        // Miro's third and seventh events, the morning taken over: the player's room, the portrait layer of the loop's
        // people with her sheet swapped for her close one, and the message window come in from under the loop card,
        // her portrait shown with them
        { "Miro3Scenario", "sheet p11a on backdrop", "portrait", 0, [] },
        { "Miro7Scenario", "sheet p11a on backdrop", "portrait", 0, [] },
        // Miro's sixth event: her pictures in the player's room under their black, the black's fade begun with them, in
        // the full opening and the short one; the room's backdrop and portrait layer under black, her portrait shown
        // with them, on each answer; the next picture under black as she lets go, as no answer comes, and in the
        // corridor, the fade begun with it
        { "Miro6Scenario", "picture ivep11_00_0", "fade 31", 1, [] },
        { "Miro6Scenario:again", "picture ivep11_00_0", "fade 31", 1, [] },
        { "Miro6Scenario", "covered stage", "portrait", 2, [2] },
        { "Miro6Scenario", "covered stage", "portrait", 3, [] },
        { "Miro6Scenario", "covered stage", "portrait", 4, [4] },
        { "Miro6Scenario", "picture ivep11_00_1", "fade 31", 2, [2] },
        { "Miro6Scenario", "picture ivep11_00_1", "fade 31", 3, [] },
        { "Miro6Scenario", "picture ivep11_00_2", "fade 31", 4, [4] },
        // the same event's long scenes: Nirel's sheet on the water room's backdrop and Miro's on the sky lounge's, each
        // under black, the speaker shown with it; in the cold-sleep room Miro's sheet with the message window, and at the
        // end the picture of the two hands under black with its fade begun, then her sheet under black again
        { "Miro6Scenario", "covered sheet p12a on backdrop", "portrait", 6, [4, 6, 9] },
        { "Miro6Scenario", "covered sheet p11a on backdrop", "portrait", 7, [4, 7] },
        { "Miro6Scenario", "sheet p11a on backdrop", "portrait", 8, [4, 7] },
        { "Miro6Scenario", "picture ivep11_00_5", "fade 31", 11, [4, 7] },
        { "Miro6Scenario", "covered sheet p11a on backdrop", "portrait", 11, [4, 7] },
        // Fenna's second event in the lab: each picture comes up on its own layer and the scene goes on in that frame
        // (the covers' wait, the cross-fades of the pictures and of their black)
        { "Fenna2Scenario", "picture ivep04_01_0 at 10", "covers waiting", 1, [] },
        { "Fenna2Scenario", "picture ivep04_01_1 at 9", "fade 30", 1, [] },
        { "Fenna2Scenario", "picture ivep04_01_2 at 8", "fade 31", 1, [] },
        { "Fenna2Scenario", "picture ivep04_01_3 at 7", "fade 30", 1, [] },
        { "Fenna2Scenario", "picture ivep04_01_4 at 6", "fade 31", 1, [] },
        // Iko's first event at the loop's end: the lounge under its black and the close view under black fade in the
        // frame they come; in the Kelmir ending the chains' picture the same, and the dark falling over the scene starts
        // its wait with it
        { "Iko1Scenario:human-end", "picture ivep02_00_0", "fade 50001", 10, [] },
        { "Iko1Scenario:human-end", "picture ivep02_00_1", "fade 31", 10, [] },
        { "Iko1Scenario:kelmir-end", "picture ivep02_00_5", "fade 31", 14, [12] },
        { "Iko1Scenario:kelmir-end", "cover 40", "waiting", 14, [12] },
        // Miro's eighth event, Dovan's log: the picture of the light under black as his line types, its fade begun
        { "Miro8Scenario:night1", "picture ivep11_01_00", "fade 31", 6, [] },
        // Telvari's second event, the clash: her picture under black and then Calder's, each going on in its frame
        { "Telv2Scenario", "picture ivep14_01_0", "fade 31", 7, [] },
        { "Telv2Scenario", "picture ivep09_01_2", "waiting", 7, [] },
        // Telvari's fourth event at the console: Miro's close sheet on the portrait layer under black, shown with it
        { "Telv4Scenario:vote", "sheet p11a under 50000", "portrait", 2, [] },
        // Dovan's first event, the shower room: his other sheet on the portrait layer under black, Iko shown with it
        { "Dovan1Scenario", "covered sheet p03c on backdrop", "portrait", 2, [2] },
        // Dovan's fifth event: his own figure is a sheet on the portrait layer of the loop's people, shown with it
        { "Dovan5Scenario", "sheet p03a on backdrop", "portrait", 1, [] },
        // the loop-end visits to the player's room: the room comes with the portrait layer (Vesa's) or with the
        // figures' plain layer and the message window (Iko and Quorl's)
        { "REVesa0Scenario", "picture personalRoom2", "portrait layer", 1, [] },
        { "REIko0Scenario", "picture personalRoom2", "window", 1, [] },
        // Vesa's crew-win scene: her first picture comes with the message window and its black, the second with its
        // black's fade begun
        { "REVesa1Scenario", "picture ive001_0", "window and cover", 1, [] },
        { "REVesa1Scenario", "picture ive001_1", "fade 10 begun", 1, [] },
        // Fenna's Kelmir scene: the first picture in the lab comes with the message window and the banner's fades;
        // each next picture under its black with the portrait layer or the black's lift begun, and the lab's picture
        // again, later, with the portrait layer
        { "REFenna0Scenario", "picture ive014_0", "window and its fades", 1, [] },
        { "REFenna0Scenario", "picture ive014_1", "portrait layer", 1, [] },
        { "REFenna0Scenario", "picture ive014_2", "fade 41", 1, [] },
        { "REFenna0Scenario", "again picture ive014_1", "portrait layer", 1, [] },
        { "REFenna0Scenario", "picture ive014_3", "fade 41", 1, [] },
        // the first loop without a Kelmir, in the corridor: the first story picture on white under its black, the black's
        // fade begun with it
        { "MainWithoutKfirstScenario", "over white ivep00_00_0", "fade 31", 1, [] },
        // the full-cast loop: a picture that comes in with its own effect set in the same step
        { "MainWithoutKafterScenario", "picture ive00_2", "fade type 202", 2, [4, 9, 12, 15] },
        { "MainWithoutKafterScenario", "picture ivep00_01_05", "fade type 102", 10, [4, 10, 12, 15] },
        // the true ending's finale: the ship's voice comes in over the frozen copy of the picture before the last ones,
        // the wait after it begun in that frame
        { "TutorialLoop1Scenario:trueend-vote", "guide over the frozen copy", "waiting", 65, [62] },
        // the second loop's first night: the frame after the ship's voice comes in over Vesa's story, the fade to the
        // memory picture has begun
        { "TutorialLoop2Scenario:night1", "guide, a frame on", "fade 30", 33, [] },
        // Vesa's fifth event, the morning she is gone: the frame after the ship's voice comes in, its first line has
        // begun (the camera moving to the whole view)
        { "Vesa5Scenario:kelmir", "guide, a frame on", "clip", 3, [] },
        // Vesa's second event: the room, the portrait layer of the loop's people and the window, her portrait shown with
        // them
        { "Vesa2Scenario", "cast on backdrop with window", "portrait", 1, [] },
        // Vesa's farewell: the cold-sleep room's backdrop, the portrait layer of the loop's people and the window, her
        // portrait shown with them
        { "Vesa1Scenario:reveal", "cast on backdrop with window", "portrait", 10, [] },
        // the eighth loop's prologue: the white flash over Dovan changes his face where the camera already stands on
        // him, and the wait for the flash begins in the frame his new face shows
        { "TutorialLoop8Scenario", "portrait after the flash", "waiting", 2, [] },
    };

    /// <summary>Cases whose scene follows the night's attack target: the character id the player picks.</summary>
    public static TheoryData<string, string, string, int, int[], int> RunOnPickCases => new()
    {
        // LuNet's fourth event: her rebuke in the stopped night, the night picture, her figure, the window and her
        // portrait in one frame
        { "Lunet4Scenario", "figure over ive006_0", "portrait", 9, [-1, 4], 11 },
        // LuNet's fourth event, at Nirel's door: the corridor's next picture under its black, the black's fade begun
        // with it
        { "Lunet4Scenario", "picture ivep13_01_1", "fade 31", 11, [-1, 4], Lunet4Scenario.NirelId },
        { "Lunet4Scenario", "picture ivep13_01_2", "fade 31", 11, [-1, 4], Lunet4Scenario.NirelId },
    };

    [Theory]
    [MemberData(nameof(RunOnCases))]
    [MemberData(nameof(RunOnPickCases))]
    public void The_step_that_puts_the_screens_up_runs_on(string stage, string what, string after, int action, int[] choices,
        int victim = -1)
    {
        using var f = new SceneFixture(stage);
        var sp = Data.sp!;
        if (victim >= 0) TargetPicks.ByKeys(f, new Queue<int>([victim]), []);
        // the first frame of what is looked for, once action a's scene has begun (any frame for no action)
        bool Begun() => action < 0 || f.Ran.Contains(action);
        string? seen = null;
        Screen? last = null;
        int guideFrame = -1;
        // a place's reveal: the first background at 0 opened anew once the scene's action has begun
        bool Reveal() => f.Ran.Contains(action) && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen && !ReferenceEquals(bg, last);
        // a picture shown a second time: shown, then gone from layer 0, then shown again
        int sightings = 0;
        bool showingNow = false;
        bool Again(string name)
        {
            bool now = Begun() && Showing(sp, 0, name);
            if (now && !showingNow) sightings++;
            showingNow = now;
            return now && sightings == 2;
        }
        Func<bool> put = what.StartsWith("over white ", StringComparison.Ordinal)
            ? () => Begun() && Colour(sp, 0) && Showing(sp, 5, what["over white ".Length..])
            : what.StartsWith("again picture ", StringComparison.Ordinal) ? () => Again(what["again picture ".Length..])
            : what.StartsWith("picture ", StringComparison.Ordinal) ? PictureOn(what["picture ".Length..])
            : what.StartsWith("figure over ", StringComparison.Ordinal)
                ? () => Begun() && Showing(sp, 0, what["figure over ".Length..]) && Plain(sp, SceneKit.Portraits)
            : what == "figure on backdrop" ? () => Begun() && Plain(sp, SceneKit.Portraits)
                                                  && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen
            : what.StartsWith("figure ", StringComparison.Ordinal) ? () => Figure(sp, what["figure ".Length..])
            : what.StartsWith("sheet ", StringComparison.Ordinal) ? () => Begun() && Sheet(sp, what["sheet ".Length..^" on backdrop".Length])
                                                                        && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen
            : what.StartsWith("covered sheet ", StringComparison.Ordinal)
                ? () => Begun() && Blacked(sp) && Sheet(sp, what["covered sheet ".Length..^" on backdrop".Length])
                        && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen
            : what == "covered stage" ? () => Begun() && Blacked(sp) && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen
                                              && sp.m_sb.TryGetValue(SceneKit.Portraits, out var c) && c is CharaScreen
            : what == "reveal" ? Reveal
            : what == "cover 40" ? () => Begun() && Colour(sp, 40)
            : what == "sheet p11a under 50000" ? () => Begun() && Colour(sp, 50000) && Sheet(sp, "p11a")
                                                        && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen
            : what == "opening screens" ? () => sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen && sp.m_sb.TryGetValue(SceneKit.Portraits, out var c)
                                                && c is CharaScreen && sp.m_sb.ContainsKey(SceneKit.WindowLayer) && sp.m_sb.ContainsKey(SceneKit.TakeoverFade)
            : what == "guide, a frame on" ? () =>
            {
                // true in the frame after the one in which the guide's screen first stood
                if (guideFrame >= 0) return ++guideFrame == 1;
                if (Begun() && sp.m_sb.ContainsKey(35)) guideFrame = 0;
                return false;
            }
            : what == "guide over the frozen copy" ? () => Begun() && sp.m_sb.ContainsKey(35) && sp.m_sb.ContainsKey(30) && !sp.m_sb.ContainsKey(0)
            : what == "cast on backdrop with window" ? () => Begun() && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen
                                                            && sp.m_sb.TryGetValue(SceneKit.Portraits, out var c) && c is CharaScreen
                                                            && sp.m_sb.ContainsKey(SceneKit.WindowLayer)
            : what == "portrait after the flash" ? () => Begun() && sp.m_sb.ContainsKey(SceneKit.FlashFade)
                                                         && !sp.m_sb.ContainsKey(SceneKit.FlashCover) && Shown(sp)
            : what == "close-up" ? () => f.Ran.Contains(action) && Colour(sp, 30) && Plain(sp, SceneKit.Portraits)
                                         && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen
            : throw new ArgumentOutOfRangeException(nameof(what));
        Func<bool> next = after switch
        {
            "fade 30" => () => sp.m_sb.ContainsKey(30),
            "fade 31" => () => sp.m_sb.ContainsKey(31),
            "fade 50001" => () => sp.m_sb.ContainsKey(50001),
            "clip" => () => Clipping(sp, 0),
            "portrait" => () => Shown(sp),
            "waiting" => () => NextStarted(sp),
            "fade type 202" => () => sp.m_sb.TryGetValue(0, out var s) && s is { m_fadeType: 202 },
            "fade type 102" => () => sp.m_sb.TryGetValue(0, out var s) && s is { m_fadeType: 102 },
            "portrait layer" => () => sp.m_sb.TryGetValue(SceneKit.Portraits, out var c) && c is CharaScreen,
            "window" => () => sp.m_sb.ContainsKey(SceneKit.WindowLayer),
            // the cover stands, or its fade into 50001 has begun in that frame
            "window and cover" => () => (Colour(sp, 50000) || sp.m_sb.ContainsKey(50001)) && sp.m_sb.ContainsKey(SceneKit.WindowLayer),
            "window and fades" => () => sp.m_sb.ContainsKey(SceneKit.WindowLayer) && Fading(sp, SceneKit.PlaceCover)
                                        && Fading(sp, SceneKit.PlaceName),
            // the wait for the move map's covers to fade has begun (or, skipped, has already taken them away)
            "covers waiting" => () => NextStarted(sp)
                                      || !(sp.m_sb.ContainsKey(SceneKit.PlaceCover) || sp.m_sb.ContainsKey(SceneKit.PlaceName)),
            // the same, for a scene that put up the place's cover and banner itself
            "window and its fades" => () => sp.m_sb.ContainsKey(SceneKit.WindowLayer) && Fading(sp, SceneKit.PlaceCover)
                                            && Fading(sp, SceneKit.PlaceName),
            "fade 41" => () => sp.m_sb.ContainsKey(41),
            // the black at 10 fading, or already lifted (the player's press ends a fade that a wait may skip)
            "fade 10 begun" => () => !Colour(sp, 10) || Fading(sp, 10),
            _ => throw new ArgumentOutOfRangeException(nameof(after)),
        };
        // "X at L": picture X on the plain screen at layer L (0 when not named)
        Func<bool> PictureOn(string named)
        {
            int at = named.IndexOf(" at ", StringComparison.Ordinal);
            string name = at < 0 ? named : named[..at];
            uint layer = at < 0 ? 0u : uint.Parse(named[(at + 4)..], System.Globalization.CultureInfo.InvariantCulture);
            return () => Begun() && Showing(sp, layer, name);
        }
        bool covered = false;
        f.Until = _ =>
        {
            if (after is "window and fades" or "covers waiting" && !covered && f.Ran.Contains(action))
            {
                // the move map's loading cover and place name, which the scene fades off (the stage walks in without
                // the map)
                sp.SetColorScreen(0x000000FFu, SceneKit.PlaceCover);
                sp.SetColorScreen(0x000000FFu, SceneKit.PlaceName);
                covered = true;
            }
            if (seen is null && f.Ran.Count > 0 && put()) seen = next() ? "" : "the step ended its frame";
            last = sp.m_sb.TryGetValue(0, out var now) ? now : null;
            return seen is not null;
        };
        f.Play(choices, reload: false);
        Assert.Equal("", seen);
    }

    /// <summary>
    /// Steps of the scene's own that end their frame, read by the action whose scene queues them: in the first frame that
    /// shows what the step put up (its <c>nth</c> time in that scene), the step after it has not run yet. Each case: the
    /// stage, what the step puts up, the step after it, the action, which time, the player's picks.
    /// </summary>
    public static TheoryData<string, string, string, int, int, int[]> EndsCases => new()
    {
        // Miro's eighth event: the corridor's stage under black before she is shown, in the morning, and twice in Dovan's
        // room as his log goes on
        { "Miro8Scenario", "stage", "portrait", 1, 1, [] },
        { "Miro8Scenario:night1", "stage", "portrait", 6, 1, [] },
        { "Miro8Scenario:night1", "stage", "portrait", 6, 2, [] },
        // Calder's third event: the cold-sleep room's name banner on arrival, before its wait begins
        { "Calder3Scenario:vote-calder", "banner", "waiting", 13, 1, [] },
        // the same event's short opening: the player and Miro learn what Calder is, and Miro's next line waits for the
        // next frame
        { "Calder3Scenario:short", "calder known", "fade 30", 2, 1, [] },
        // Iko's third event, the second meeting: her room's screens, before she is shown
        { "Iko3Scenario:second", "room", "portrait", 18, 1, [] },
        // Nirel's first event: her place's screens, before she is shown
        { "Nirel1Scenario", "room", "portrait", 2, 1, [] },
        // Wylo's first event, the morning: the main console's screens under black, before the black begins to fade
        { "Wylo1Scenario", "story morning", "fade 50002", 1, 1, [] },
        // Ardo's second event, Fenna's talk in the lab: her figure is a sheet on the portrait layer of the loop's people,
        // before she is shown
        { "Ardo2Scenario:fenna-talk", "sheet p04a on backdrop", "portrait", 5, 1, [] },
        // the fifth loop's lounge: Calder's second line turns her face, its portrait copy fading at 30 in a frame of its
        // own, before the new face shows
        { "TutorialLoop5Scenario:night1", "portrait copy at 30", "calder face 3", 5, 1, [] },
    };

    [Theory]
    [MemberData(nameof(EndsCases))]
    public void The_step_of_the_scene_ends_its_frame(string stage, string what, string after, int action, int nth, int[] choices)
    {
        using var f = new SceneFixture(stage);
        var sp = Data.sp!;
        Screen? before = null, last = null;
        bool begun = false;
        // the background at 0 opened anew once the action has begun
        bool Fresh() => begun && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen && !ReferenceEquals(bg, before);
        bool Chara() => sp.m_sb.TryGetValue(SceneKit.Portraits, out var c) && c is CharaScreen;
        int calder = -1;
        Func<bool> put = what switch
        {
            "stage" => () => Fresh() && Chara() && Colour(sp, 30),
            "room" => () => Fresh() && Chara() && sp.m_sb.ContainsKey(SceneKit.WindowLayer),
            "story morning" => () => Fresh() && Chara() && sp.m_sb.ContainsKey(SceneKit.WindowLayer),
            "banner" => () => begun && Colour(sp, SceneKit.PlaceCover) && sp.m_sb.ContainsKey(SceneKit.PlaceName),
            "calder known" => () => begun && calder >= 0 && f.Gd.chara[0].knowledge[calder] == (Setting.Yakuwari)f.Gd.chara[calder].i_yaku,
            "sheet p04a on backdrop" => () => begun && Sheet(sp, "p04a") && sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen,
            "portrait copy at 30" => () => begun && sp.m_sb.ContainsKey(30),
            _ => throw new ArgumentOutOfRangeException(nameof(what)),
        };
        Func<bool> next = after switch
        {
            "portrait" => () => Shown(sp),
            "waiting" => () => NextStarted(sp),
            "fade 50002" => () => sp.m_sb.ContainsKey(50002),
            "fade 30" => () => sp.m_sb.ContainsKey(30),
            "calder face 3" => () => sp.m_sb.TryGetValue(SceneKit.Portraits, out var p) && p is not null
                                     && p.m_spriteMap.TryGetValue(903, out var face) && face.GetVisible(),
            _ => throw new ArgumentOutOfRangeException(nameof(after)),
        };
        string? seen = null;
        bool was = false;
        int times = 0;
        f.Until = _ =>
        {
            if (!begun && f.Ran.Contains(action))
            {
                (begun, before) = (true, last);
                calder = f.Gd.personFromId.Length > 9 ? f.Gd.personFromId[9] : -1;
            }
            bool now = put();
            if (now && !was && ++times == nth) seen = next() ? "the next step ran in the same frame" : "";
            was = now;
            last = sp.m_sb.TryGetValue(0, out var l) ? l : null;
            return seen is not null;
        };
        f.Play(choices, reload: false);
        Assert.Equal("", seen);
    }

    /// <summary>
    /// The guide's message picture in a step that ends its frame, with no pause after it: in the frame after the one
    /// that shows the picture, the scene has gone on. Each case: the stage, the action, what goes on, the player's picks.
    /// </summary>
    public static TheoryData<string, int, string, int[]> GuideCases => new()
    {
        // Calder's third event, her sleep: the camera moves to the guide's line
        { "Calder3Scenario:vote-calder", 22, "clip", [] },
        // Fenna's fourth event, the report: the wait for the camera has begun, or is already behind
        { "Fenna4Scenario:return", 7, "past the camera wait", [] },
    };

    [Theory]
    [MemberData(nameof(GuideCases))]
    public void The_guide_voice_goes_on_in_the_next_frame(string stage, int action, string after, int[] choices)
    {
        using var f = new SceneFixture(stage);
        var sp = Data.sp!;
        Func<bool> next = after switch
        {
            "clip" => () => Clipping(sp, 0),
            "past the camera wait" => () => NextStarted(sp) || !CameraWaitNext(sp),
            _ => throw new ArgumentOutOfRangeException(nameof(after)),
        };
        string? seen = null;
        bool was = false, begunWithout = false;
        int frame = -1;
        // no skip input once the picture stands, so that the wait after it holds
        f.HoldTaps = _ => frame >= 0;
        f.Until = _ =>
        {
            bool now = f.Ran.Contains(action) && sp.m_sb.TryGetValue(35, out var v) && v is Loopship.Screens.InGame.VoskMesScreen;
            if (frame >= 0)
            {
                seen = next() ? "" : "the scene paused a frame after the guide's picture";
                return true;
            }
            // the picture put up anew once the action has begun (not one standing from before)
            if (now && !was && begunWithout) frame = 0;
            if (f.Ran.Contains(action) && !now) begunWithout = true;
            was = now;
            return false;
        };
        f.Play(choices, reload: false);
        Assert.Equal("", seen);
    }

    /// <summary>
    /// A picture loaded while a white comes over the scene: the load is queued right after the white's step, so it is
    /// in before the white has finished coming. Each case: the stage, the action, the white's layer, the picture, the
    /// player's picks.
    /// </summary>
    public static TheoryData<string, int, uint, string, int[]> LoadUnderWhiteCases => new()
    {
        // Miro's eighth event: Dovan's picture under the light, and the light in which Miro goes
        { "Miro8Scenario:night1", 6, 35, "ivep03_01_0", [] },
        { "Miro8Scenario:end", 17, 30, "ivep11_02_05", [15, 17] },
    };

    [Theory]
    [MemberData(nameof(LoadUnderWhiteCases))]
    public void The_picture_loads_while_the_white_comes(string stage, int action, uint layer, string picture, int[] choices)
    {
        using var f = new SceneFixture(stage);
        var sp = Data.sp!;
        string? seen = null;
        bool white = false;
        // no skip input while the white comes, so that its fade plays out
        f.HoldTaps = _ => white;
        f.Until = _ =>
        {
            white = f.Ran.Contains(action) && Colour(sp, layer) && Fading(sp, layer);
            if (white && seen is null && sp.m_rs!.m_textureMap.ContainsKey(picture)) seen = "";
            if (f.Ran.Contains(action) && Colour(sp, layer) && !Fading(sp, layer)) seen ??= "the white came in full before the picture was loaded";
            return seen is not null;
        };
        f.Play(choices, reload: false);
        Assert.Equal("", seen);
    }

    /// <summary>
    /// A line the scene reads before it goes on ("load, read"): when the next picture comes up the reader has pressed
    /// on and the window's text is cleared. Each case: the stage, the action, the picture and its layer.
    /// </summary>
    public static TheoryData<string, int, string, uint> ReadCases => new()
    {
        // Fenna's second event in the lab: her lines between the pictures are read before the next one comes
        { "Fenna2Scenario", 1, "ivep04_01_1", 9 },
        { "Fenna2Scenario", 1, "ivep04_01_2", 8 },
        { "Fenna2Scenario", 1, "ivep04_01_3", 7 },
        { "Fenna2Scenario", 1, "ivep04_01_4", 6 },
    };

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void The_line_is_read_before_the_next_picture(string stage, int action, string picture, uint layer)
    {
        using var f = new SceneFixture(stage);
        var sp = Data.sp!;
        string? seen = null;
        f.Until = _ =>
        {
            if (f.Ran.Contains(action) && Showing(sp, layer, picture))
                seen = sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) && w is not null
                       && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var area) && string.Concat(area.strList).Length > 0
                    ? "the line still stands: " + string.Concat(area.strList)
                    : "";
            return seen is not null;
        };
        f.Play([], reload: false);
        Assert.Equal("", seen);
    }

    /// <summary>
    /// Waits for the typing of the message window to pass a line, and the step after each (a music or an effect it
    /// starts, a fade or a camera move it begins): a wait that runs on lets that step start in the frame in which the
    /// typing passes the line; one that ends its frame leaves it to the next frame. Each case: the stage, the action
    /// whose scene holds the wait, the row of the scene's sheet the window types (-1: any), the line it waits past, the
    /// step after it, the player's picks, and whether the wait runs on.
    /// </summary>
    public static TheoryData<string, int, int, int, string, int[], bool> LineWaitCases => new()
    {
        // Fenna's fourth event, the first morning: Miro's line begins and the music comes in with it
        { "Fenna4Scenario", 1, 11, 0, "music bgm01", [], true },
        // Fenna's fourth event, the lounge: her question begins and the fade to her next face with it
        { "Fenna4Scenario:lounge", 11, 83, 0, "fade 30", [12], true },
        // Calder's third event, Miro remembering: the picture comes in as her second text line begins, and she comes
        // back as the third begins
        { "Calder3Scenario:short-voted", 8, 56, 0, "fade 30", [8], true },
        { "Calder3Scenario:short-voted", 8, 56, 1, "fade 30", [8], true },
        // Iko's third event, in her room: the chime as her line passes its first text line
        { "Iko3Scenario", 9, 27, 0, "effect se_jin_08", [3, 7], true },
        // Iko's third event at the loop's end, the player staying with her: her line leaves its first text line and the
        // fade to her next face with it
        { "Iko3Scenario:end", 30, 145, 0, "fade 30", [29, 30], true },
        // Iko's second event, Miro's lesson: her last line passes its first text line and the music begins to fall
        // (a fade that keeps it playing)
        { "Iko2Scenario", 4, 22, 0, "fading music", [2], true },
        // Miro's sixth event, to the water room and to Drethmoor: her line in the corridor begins and the black lifts
        // with it; over the water her line begins and the picture's next part comes; with Nirel, her line begins and
        // the music begins to fall
        { "Miro6Scenario", 6, 30, 0, "fade 31", [4, 6, 9], true },
        { "Miro6Scenario", 6, 36, 0, "fade 30", [4, 6, 9], true },
        { "Miro6Scenario", 6, 45, 0, "fading music", [4, 6, 9], true },
        { "Miro6Scenario", 7, 58, 0, "fade 31", [4, 7, 9], true },
        // the same event's early ends, the player letting her go or giving no answer: her last line begins its second
        // text line and the slow pan down the picture begins with it
        { "Miro6Scenario", 2, 14, 0, "clipping 0", [2], true },
        { "Miro6Scenario", 3, 17, 0, "clipping 0", [], true },
        // Miro's eighth event, Dovan's log: his line passes its second text line and the fade to the picture with it
        { "Miro8Scenario:night1", 6, 56, 1, "fade 30", [], true },
        // the full-cast loop's last answer: Miro's last line passes its first text line and the last picture begins to
        // fade under it
        { "MainWithoutKafterScenario", 15, 63, 0, "fading 0", [4, 9, 12, 15], true },
        // the true ending: Miro's line in the corridor begins and the music comes in with it; at the console her lines
        // to Dovan and to Iko begin and the fade or the chime with them; in the finale her line begins and her next face
        // with it
        { "TutorialLoop1Scenario:trueend-morning", 46, 229, 0, "music bgm03", [40], true },
        { "TutorialLoop1Scenario:trueend-talk0", 48, 251, 0, "fade 30", [], true },
        { "TutorialLoop1Scenario:trueend-talk1", 50, 272, 0, "effect se_jin_20", [], true },
        { "TutorialLoop1Scenario:trueend-talk1", 51, 293, 0, "fade 30", [], true },
        { "TutorialLoop1Scenario:trueend-vote", 65, 415, 0, "fade 30", [62], true },
        // the true ending's discussion: Miro's line to Iko begins and the fade to her next face with it; Dovan's line
        // passes its second text line and the fade to his face with it; Miro's line to Vesa begins and the chime with it;
        // her last line to Iko begins and the chime with it
        { "TutorialLoop1Scenario:trueend-talk2", 54, 312, 0, "fade 30", [], true },
        { "TutorialLoop1Scenario:trueend-talk3", 56, 337, 1, "fade 30", [], true },
        { "TutorialLoop1Scenario:trueend-talk3", 56, 340, 0, "effect se_jin_11", [], true },
        { "TutorialLoop1Scenario:trueend-talk4", 59, 368, 0, "effect se_jin_24", [], true },
        // the first loop without a Kelmir: each line that the scene cuts into once it has begun (Miro in the corridor,
        // Pyrel, Drethmoor, Ardo, Miro in the infirmary and her two lines over the changing pictures)
        { "MainWithoutKfirstScenario", 1, 3, 0, "fade 30", [], true },
        { "MainWithoutKfirstScenario", 1, 7, 0, "fade 30", [], true },
        { "MainWithoutKfirstScenario", 2, 29, 0, "fade 30", [], true },
        { "MainWithoutKfirstScenario", 3, 39, 0, "fade 30", [], true },
        { "MainWithoutKfirstScenario", 5, 92, 0, "fade 31", [], true },
        { "MainWithoutKfirstScenario", 5, 100, 0, "fade 30", [], true },
        { "MainWithoutKfirstScenario", 5, 101, 0, "fade 30", [], true },
        // the staff roll: Drethmoor's farewell line passes its second text line and his face changes with it
        { "MainWithoutKlastScenario", 3, -1, 1, "fade 30", [], true },
        // Telvari's first event, the talk: Nirel's line begins and the fade to her next face with it
        { "Telv1Scenario", 3, 17, 0, "fade 30", [], true },
        // Fenna's first event, the first night: Drethmoor's line begins, and his next face waits for the next frame
        { "Fenna1Scenario", 5, 20, 0, "fade 30", [], false },
    };

    [Theory]
    [MemberData(nameof(LineWaitCases))]
    public void The_wait_for_a_line_runs_on_or_ends_its_frame(string stage, int action, int row, int line, string after,
        int[] choices, bool runsOn)
    {
        // the staff roll holds still for seconds between its marks; a scene's last steps may still play once its
        // action has moved the game to the stage's end state
        using var f = new SceneFixture(stage, st => st.EndState = -1, stallLimit: StallWatch.DefaultLimit);
        var sp = Data.sp!;
        var audio = f.Session.Host.Audio;
        audio.LogLimit = 1_000_000;
        var paths = sp.m_rs!.m_config!.m_soundPathMap;
        string? heard = after.StartsWith("music ", StringComparison.Ordinal) ? " play " + paths[after["music ".Length..]]
            : after.StartsWith("effect ", StringComparison.Ordinal) ? "effect " + paths[after["effect ".Length..]] + " "
            : after is "fade 30" or "fade 31" or "fading music" or "fading 0" or "clipping 0" ? null
            : throw new ArgumentOutOfRangeException(nameof(after));
        var bgm = f.Session.App.m_soundManager.m_bgm;
        // a layer that newly stands: the fade's, or a fall of the music that does not stop it at the end
        Func<bool> stands = after.StartsWith("fade ", StringComparison.Ordinal) ? () => sp.m_sb.ContainsKey(uint.Parse(after[5..]))
            : after == "fading 0" ? () => Fading(sp, 0)
            : after == "clipping 0" ? () => Clipping(sp, 0)
            : () => Array.Exists(bgm, b => b.bgmState == SoundManager.BgmState.k_BgmState_Fade && !b.stopAtFadeOver);
        int read = -1;
        bool begunBefore = false, stoodBefore = false;
        string? seen = null;
        // the row's first words, as far as the first name or break
        string? words = null;
        bool Begun()
        {
            // past the line, or typed in full (a text of that many lines or fewer)
            if (!sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w) || w is null
                || !w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var area)
                || (area.nowLine <= line && area.posOld < TextArea.lastPos)) return false;
            if (row < 0) return true;
            words ??= new string(f.Scenario.Kit!.Row(row).Split("{0}")[0].Split("\\n")[0].Split('\n')[0].Take(8).ToArray());
            return words.Length > 0 && string.Concat(area.strList).StartsWith(words, StringComparison.Ordinal);
        }
        // whether the step after the wait has just started: its sound logged since the last frame, or what it begins newly
        // standing
        bool Started()
        {
            if (heard is null)
            {
                bool now = stands(), risen = now && !stoodBefore;
                stoodBefore = now;
                return risen;
            }
            bool logged = false;
            for (; read < audio.Log.Count; read++) logged |= audio.Log[read].Contains(heard, StringComparison.Ordinal);
            return logged;
        }
        f.Until = _ =>
        {
            if (read < 0 && f.Ran.Contains(action)) read = audio.Log.Count;
            if (read < 0) return false;
            bool begun = Begun();
            if (Started() && begun) seen = begunBefore ? "ends its frame" : "runs on";
            begunBefore = begun;
            return seen is not null;
        };
        f.Play(choices, reload: false, maxFrames: 40000);
        Assert.Equal(runsOn ? "runs on" : "ends its frame", seen);
    }

    /// <summary>
    /// A picture step that puts its picture on the plain layer standing under the white (the first loop's light): it
    /// puts it there and opens no screen of its own, so no layer is refused on the way. Each case: the stage, the action
    /// whose scene shows the light, the action after it.
    /// </summary>
    public static TheoryData<string, int, int> PictureOnStandingLayerCases => new()
    {
        { "TutorialLoop1Scenario:iko", 35, 36 },
        { "TutorialLoop1Scenario:miro", 38, 39 },
    };

    [Theory]
    [MemberData(nameof(PictureOnStandingLayerCases))]
    public void The_light_goes_on_the_layer_put_up_under_the_white(string stage, int action, int next)
    {
        using var f = new SceneFixture(stage);
        var sp = Data.sp!;
        bool shown = false;
        f.Until = _ =>
        {
            shown |= f.Ran.Contains(action) && Showing(sp, 0, TutorialLoop1Scenario.LightPicture)
                     && sp.m_sb[0]!.GetType() == typeof(Screen);
            return f.Ran.Contains(next);
        };
        using var devLog = new DevLogCapture(resetOnce: true);
        f.Play([], reload: false);
        Assert.True(shown, "the light's picture never stood on the plain layer at 0");
        Assert.DoesNotContain(devLog.Lines, l => l.Contains("layer 0 is taken", StringComparison.Ordinal));
    }
}
