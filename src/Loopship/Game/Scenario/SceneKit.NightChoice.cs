using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Screens.InGame;

namespace Loopship.Game.Scenario;

// The night scene's own attack choice in the scene kit: the target screen opened by a scene, its answer read, and the
// attack recorded as the ordinary attack choice records it. See SceneKit.cs for the guide.
public partial class ScenarioContents
{
    /// <summary>The layer of a night scene's target screen.</summary>
    public const uint TargetScreenLayer = 100;

    /// <summary>
    /// Whether the target screen a scene opened has answered, its answer read: a seat of the loop in mailbox slot 0
    /// becomes the night's victim (<c>osou</c>); no answer, as from a screen that offered nobody, leaves the victim
    /// unchosen (-1). False while the screen still stands unanswered: a go-ahead given meanwhile (the automatic mode, a
    /// demo) ends the choice's phase early, and the scene's next step waits on this test for the answer.
    /// </summary>
    public static bool TargetSettled(GameData gd)
    {
        var sp = Data.sp;
        if (sp is null) return true;
        if (sp.select[0] >= 0)
        {
            int seat = sp.GetSelect(0);
            if (gd.IsSeat(seat)) gd.osou = seat;
        }
        return !(sp.m_sb.TryGetValue(TargetScreenLayer, out var scr) && scr is SelectTgtScreen { isScreenEnd: false });
    }

    /// <summary>
    /// The side's table of the night made again from nothing, one zero entry per seat (it never grows from night to
    /// night), with <paramref name="notKelmir"/> marked as not a Kelmir when it is a seat of the loop.
    /// </summary>
    public static void ResetNightTable(GameData gd, int notKelmir)
    {
        gd.gTable.Clear();
        int n = Math.Min(gd.chara.Count, (int)gd.baseData.totalNum);
        for (int i = 0; i < n; i++) gd.gTable.Add(0);
        if (gd.IsSeat(notKelmir)) Ravud.IsNotY((int)Setting.Yakuwari.y_Ravud, notKelmir, gd.gTable);
    }

    /// <summary>
    /// The night's attack as the player chose it in a scene: the night's entry of the attack history and the hidden
    /// public-log entry of action <paramref name="actionId"/> of scenario <paramref name="scenarioId"/> (talker the
    /// player's claimed role, main the player's true role, target the victim). No victim (no seat awake in
    /// <c>osou</c>) records nothing: the history keeps its empty entry and no attack is logged.
    /// </summary>
    public static bool RecordNightAttack(GameData gd, int scenarioId, int actionId)
    {
        int victim = gd.osou;
        if (gd.chara.Count == 0 || !gd.IsSeat(victim) || !LoopSteps.Awake(gd, victim)) return false;
        int night = gd.baseData.day - 1;
        if ((uint)night < (uint)gd.baseData.kami_rireki.Length) gd.baseData.kami_rireki[night] = (byte)victim;
        gd.RegNissiData(scenarioId, actionId, 132, 16 * gd.chara[0].p_yaku, gd.chara[0].i_yaku, victim);
        return true;
    }
}

public sealed partial class SceneKit
{
    /// <summary>
    /// A step that opens the target screen at <see cref="ScenarioContents.TargetScreenLayer"/> (with the game log): the
    /// night's victim and mailbox slot 0 are forgotten first, so only this screen's answer counts. The screen takes its
    /// kind from the running action's <c>type</c> (2: the Kelmir side's attack).
    /// </summary>
    public SceneKit TargetScreen(bool endFrame)
        => Do(static () =>
        {
            Data.gd.osou = -1;
            Sp.select[0] = -1;
            Sp.SetScreen(Setting.Screen.s_SelectTgt, ScenarioContents.TargetScreenLayer, true);
        }, endFrame);
}
