using System.Numerics;
using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Rules;

/// <summary>
/// The two stagings of a spoken line of the day scenarios: the plain statement and the follower's line, with the
/// camera moving in on a computer speaker. For the player's own lines no portrait of the player is shown; the caller
/// names a seat to show at the middle position instead (or -1).
/// </summary>
internal static class DayStage
{
    private static readonly uint[] Stage0And20 = { 0, ScriptParser.CharaLayerNo };
    private static readonly uint[] FadeLayer = { ScriptParser.LineFadeLayer };
    private static readonly uint[] Layer0 = { 0 };
    private static readonly uint[] Layer20 = { ScriptParser.CharaLayerNo };

    /// <summary>The standard script of a statement.</summary>
    public static void Statement(int speaker, int target, int face, string text, int showForPlayer = -1)
        => Queue(speaker, target, face, text, showForPlayer, follower: false);

    /// <summary>The follower's line: as a statement, the camera moving in on a computer speaker.</summary>
    public static void Follower(int speaker, int target, int face, string text, int showForPlayer = -1)
        => Queue(speaker, target, face, text, showForPlayer, follower: true);

    /// <summary>Told of every line the day scenarios queue (speaker, target, text); for tests and tools.</summary>
    internal static Action<int, int, string>? Spoken;

    /// <summary>Tells <see cref="Spoken"/> of a line queued another way.</summary>
    public static void Told(int speaker, int target, string text) => Spoken?.Invoke(speaker, target, text);

    private static void Queue(int speaker, int target, int face, string text, int showForPlayer, bool follower)
    {
        Spoken?.Invoke(speaker, target, text);
        var sp = Data.sp;
        var gd = Data.gd;
        if (sp == null) return;
        sp.SetFadeScreen(Stage0And20, ScriptParser.LineFadeLayer, 0.25f, 0, false, false, true);
        sp.UnvisibleAllChara(ScriptParser.CharaLayerNo, -1);
        if (speaker != 0)
        {
            int p = gd.GetNextPos();
            sp.ShowChara(speaker, face, p, ScriptParser.CharaLayerNo, false);
            if (follower)
            {
                sp.SetClipAnim(Layer0, new Vector4(180f * p, 60f, 600f, 337.5f), 0.4f, -2.5f, false, null, true);
                sp.SetClipAnim(Layer20, new Vector4(240f * p - 60f, 60f, 600f, 337.5f), 0.4f, -2.5f, false, null, true);
            }
            else sp.SetNormalClipAnim(p);
        }
        else
        {
            if (showForPlayer >= 0)
            {
                gd.pos = 1;
                sp.ShowChara(showForPlayer, face, 1, ScriptParser.CharaLayerNo, false);
            }
            sp.SetNormalClipAnim(-1);
        }
        sp.WaitClipAnim(Stage0And20, true);
        sp.WaitFade(FadeLayer, true, true);
        sp.SetInterface(ScriptParser.MessageLayer, speaker, target, true, true);
        sp.SetText(text, false, ScriptParser.MessageLayer, "test");
    }
}
