using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events;

/// <summary>
/// Steps that put a scene's screens up and end their frame: in the first frame that shows what such a step put up,
/// the step after it has not run yet (the scene's next picture, portrait, place or fade waits for the next frame).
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
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_step_that_puts_the_screens_up_ends_its_frame(string stage, string what)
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
        f.Play([], reload: false);
        Assert.Equal("", seen);
    }
}
