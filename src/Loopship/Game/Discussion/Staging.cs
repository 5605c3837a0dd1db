using System.Numerics;
using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Discussion;

/// <summary>
/// How a statement of the day scenarios (morning reports, discussion, after the vote) reaches the screen: the
/// standard script of a statement and the follower line, both queued on the script runner. What stands on the
/// stage when the player speaks differs per action, so the caller names it.
/// </summary>
public static class Staging
{
    /// <summary>What the stage shows while the player (seat 0) speaks: the player's own portrait never shows.</summary>
    public enum PlayerStage
    {
        /// <summary>The target at position 1 with the line's face (the store's pos becomes 1); the usual form.</summary>
        TargetAtOne,
        /// <summary>The target at the store's current position with the line's face.</summary>
        TargetAtCurrent,
        /// <summary>Nobody shown (the store's pos becomes 1).</summary>
        Nobody,
        /// <summary>The portraits already on stage stay: none hidden, none shown.</summary>
        KeepStage,
        /// <summary>Every portrait hidden, nobody shown, the store's pos left as it is.</summary>
        Hidden,
    }

    /// <summary>Told of every line staged here (speaker, target, text); for tests and tools.</summary>
    internal static Action<int, int, string>? Spoken;

    public const uint BgLayer = 0, CharaLayer = 20, FadeLayer = 30, MessageLayer = 50;
    public const float FadeTime = 0.25f;

    private static readonly uint[] SceneLayers = { BgLayer, CharaLayer };
    private static readonly uint[] FadeLayers = { FadeLayer };
    private static readonly uint[] BgOnly = { BgLayer };
    private static readonly uint[] CharaOnly = { CharaLayer };

    /// <summary>The standard script of a statement by <paramref name="speaker"/> about <paramref name="target"/> (-1 none).</summary>
    /// <remarks>
    /// <paramref name="shown"/> is the seat shown for the player in the target's place (the target when -2).
    /// </remarks>
    public static void Statement(int speaker, int target, in SpokenLine line, PlayerStage player = PlayerStage.TargetAtOne,
        int shown = -2)
        => Queue(speaker, target, line, player, follower: false, shown == -2 ? target : shown);

    /// <summary>The follower line: as a statement, but a computer speaker gets the camera moved in on it.</summary>
    public static void Follower(int speaker, int target, in SpokenLine line, PlayerStage player = PlayerStage.TargetAtOne,
        int shown = -2)
        => Queue(speaker, target, line, player, follower: true, shown == -2 ? target : shown);

    /// <summary>The follower camera views of layers 0 and 20 for a portrait at position <paramref name="p"/>.</summary>
    public static (Vector4 bg, Vector4 chara) FollowerViews(int p) =>
        (new Vector4(180f * p, 60f, 600f, 337.5f), new Vector4(240f * p - 60f, 60f, 600f, 337.5f));

    private static void Queue(int speaker, int target, in SpokenLine line, PlayerStage player, bool follower, int shown)
    {
        Spoken?.Invoke(speaker, target, line.Text);
        var sp = Data.sp;
        var gd = Data.gd;
        if (sp == null || gd == null) return;

        sp.SetFadeScreen(SceneLayers, FadeLayer, FadeTime, 0, false, false, true);
        bool computer = speaker != 0;
        if (computer || player != PlayerStage.KeepStage) sp.UnvisibleAllChara(CharaLayer, -1);
        if (computer)
        {
            int p = gd.GetNextPos();
            sp.ShowChara(speaker, line.Face, p, CharaLayer, false);
            if (follower)
            {
                var (bg, chara) = FollowerViews(p);
                sp.SetClipAnim(BgOnly, bg, 0.4f, -2.5f, false, null, true);
                sp.SetClipAnim(CharaOnly, chara, 0.4f, -2.5f, false, null, true);
            }
            else sp.SetNormalClipAnim(p);
        }
        else
        {
            switch (player)
            {
                case PlayerStage.TargetAtOne:
                    gd.pos = 1;
                    if (shown >= 0) sp.ShowChara(shown, line.Face, 1, CharaLayer, false);
                    break;
                case PlayerStage.TargetAtCurrent:
                    if (shown >= 0) sp.ShowChara(shown, line.Face, gd.pos, CharaLayer, false);
                    break;
                case PlayerStage.Nobody:
                    gd.pos = 1;
                    break;
            }
            sp.SetNormalClipAnim(-1);
        }
        sp.WaitClipAnim(SceneLayers, true);
        sp.WaitFade(FadeLayers, true, true);
        sp.SetInterface(MessageLayer, speaker, target, true, true);
        sp.SetText(line.Text, false, MessageLayer, "test");
    }

    // ---- the public log --------------------------------------------------------------------------------------

    /// <summary>The talker byte: the seat in the low four bits, the claimed role in the high four.</summary>
    public static int Talker(int seat)
    {
        var gd = Data.gd;
        int role = gd != null && (uint)seat < (uint)gd.chara.Count ? gd.chara[seat].p_yaku : 0;
        return Pack(seat, role);
    }

    /// <summary>A person byte: the seat (15 for nobody or a seat outside 0..14) and a four-bit value above it.</summary>
    public static int Pack(int seat, int high)
    {
        int low = (uint)seat < 15u ? seat : 15;
        int hi = (uint)high < 16u ? high : 0;
        return low | (hi << 4);
    }

    /// <summary>One public-log entry of the discussion scenario about <paramref name="target"/> with log text <paramref name="index"/>.</summary>
    public static void Log(int scenarioId, int actionId, int kind, int talker, int target, int index, int main = 255)
        => Data.gd.RegNissiData(scenarioId, actionId, kind, Talker(talker), main, Pack(target, index));
}
