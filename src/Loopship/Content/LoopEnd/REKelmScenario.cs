using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// Loop-end scene 145, the win of the player's Kelmir: an awake fellow Kelmir, drawn by friendship toward the
/// player, speaks first (list 14, or 13 when a Kelmir of the loop is no longer awake); a second awake Kelmir, or the
/// same one when there is no other, speaks the second part (list 16 or 15).
/// </summary>
public class REKelmScenario : LoopEndScenario
{
    public const int FirstLost = 13, FirstAll = 14, SecondLost = 15, SecondAll = 16;
    private static readonly byte[] Places = { 5, 7, 12, 15, 31 };

    public override void SetParam(int _id)
    {
        Family(145, sheet: 2, priority: -100, generic: true);
        Act(States(gs_EndScene), label: 3, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0, priority: GenericAction,
            select: SecondSelect, scene: SecondScene, finish: ToResult);
    }

    protected override bool Opens(GameData gd) => PlayerIs(gd, Y.y_Ravud) && Outcome(Ravud.end_KelmirWinWithPlayer);

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => KelmirByFriendship(gd, mainNum);

    /// <summary>
    /// True when every seat dealt a Kelmir this loop is awake. The seats are counted, not the deal's role counts,
    /// which roles forced beyond a count leave short.
    /// </summary>
    public static bool AllKelmirAwake(GameData gd)
    {
        int dealt = 0;
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int s = 0; s < n; s++) if (gd.chara[s].i_yaku == (int)Y.y_Ravud) dealt++;
        return gd.yakuAliveNum[(int)Y.y_Ravud] == dealt;
    }

    protected override void PlaySelect(ref scenarioData sd, ref actionData ad)
    {
        base.PlaySelect(ref sd, ref ad);
        if (ad.power > 0f) ad.type = AllKelmirAwake(Data.gd) ? FirstAll : FirstLost;
    }

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad);
        int main = s.P;
        var lines = SpeechOf(main, ad.type);
        byte place = Places[Util.GetRand(Places.Length)];
        s.Announce(2, 2)
            .LoadPlace(place).WaitLoad()
            .DialogWait()
            .SceneScreens(0.7f)
            .Show(main, FirstFace(lines), 1)
            .CloseUp()
            .FadeInWait()
            .Music("bgm23", 3.5f, 0.8f);
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0) s.TextWait();
            SayLine(s, main, lines[i], 1, V);
        }
    }

    /// <summary>The first part's last line stays on screen; the second part waits for the player's go-ahead.</summary>
    protected override void PlayFinish(ref scenarioData sd, ref actionData ad) { }

    private static void SecondSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        if ((sd.flg & sof_StateOwner) == 0 || gd.baseData.phase != 0) return;
        ad.mainP = DrawSpeaker(gd, sd.mainP, s => RoleOf(gd, s) == (int)Y.y_Ravud);
        ad.targetP = sd.targetP;
        ad.type = AllKelmirAwake(gd) ? SecondAll : SecondLost;
        ad.power = 1f;
    }

    private static void SecondScene(SceneKit s)
    {
        var ad = Data.gd.actionDoIt;
        int who = ad.mainP;
        foreach (var line in SpeechOf(who, ad.type)) SayLine(s, who, line, who == s.P ? 1 : 2, W | V);
        s.ClosingDialog(4, 1)
            .FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(SceneLayers, LoopEndSteps.SceneCover, 0.8f, 0, wait: true, removeFrom: true, skip: true)
            .UnloadPlace()
            .Wait(0.5f)
            .HandBack();
    }
}
