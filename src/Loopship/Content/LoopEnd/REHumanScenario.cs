using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// Loop-end scene 146, the crew's win: the player's cooperation partner (or a crewmate drawn by friendship) speaks
/// from list 8, 9 or 10 by how they stand toward the player; a second awake crewmate adds list 11 or 12, and the
/// scene closes. A partner's words bring experience and a little love; Miro's bring gallery pictures.
/// </summary>
public class REHumanScenario : LoopEndScenario
{
    public const int PartnerList = 8, TrustedList = 9, DoubtedList = 10, FriendList = 11, ColdList = 12;
    public const string MiroPortrait = "p11a";
    private static readonly byte[] Places = { 5, 7, 12, 15 };

    public override void SetParam(int _id)
    {
        Family(146, sheet: 3, priority: -100, generic: true);
        Act(States(gs_EndScene), label: 3, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0, priority: GenericAction,
            select: SecondSelect, scene: SecondScene, doAfter: SecondAfter, finish: ToResult);
    }

    protected override bool Opens(GameData gd) => PlayerHuman(gd) && Outcome(Ravud.end_CrewWin);

    /// <summary>
    /// The player's awake human cooperation partner alone when there is one; otherwise every human crew member by
    /// friendship toward the player.
    /// </summary>
    public override float CalTaste(GameData gd, int mainNum, int tgtNum)
    {
        int p = Partner(gd);
        if (p > 0 && LoopSteps.Awake(gd, p) && IsHuman(RoleOf(gd, p))) return mainNum == p ? 1f : 0f;
        return IsHuman(RoleOf(gd, mainNum)) ? Liking(gd, mainNum) : 0f;
    }

    /// <summary>
    /// The lowest seat of the player's cooperation partner set, or -1: none, or a bit that is no seat of this loop.
    /// </summary>
    public static int Partner(GameData gd)
    {
        if (gd.chara.Count == 0) return -1;
        var buf = gd.chara[0].buf;
        int set = buf.Count > 7 ? buf[7] : 0;
        if (set == 0) return -1;
        int p = System.Numerics.BitOperations.TrailingZeroCount(set);
        return LoopSteps.IsSeat(gd, p) ? p : -1;
    }

    protected override void PlaySelect(ref scenarioData sd, ref actionData ad)
    {
        base.PlaySelect(ref sd, ref ad);
        if (ad.power <= 0f) return;
        var gd = Data.gd;
        ad.type = ad.mainP == Partner(gd) && ad.mainP > 0 ? PartnerList
            : gd.GetInsideTrust(ad.mainP, 0, false) < 0.4f ? DoubtedList : TrustedList;
    }

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad);
        int main = s.P;
        var lines = SpeechOf(main, ad.type);
        byte place = Places[Util.GetRand(Places.Length)];
        s.Announce(2, 1)
            .LoadPlace(place).WaitLoad()
            .Load(MiroPortrait).WaitLoad()
            .DialogWait()
            .SceneScreens(0.7f, static () => Data.sp.ChangeCharaTexture(Crew.Miro, MiroPortrait, 10, SceneKit.Portraits, true))
            .Show(main, FirstFace(lines), 1)
            .CloseUp()
            .FadeInWait()
            .Music("bgm18", 1.5f, 0.8f);
        for (int i = 0; i < lines.Count; i++)
        {
            if (i > 0) s.TextWait();
            SayLine(s, main, lines[i], 1, V);
        }
    }

    protected override void AfterPlay(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        if (ad.type == PartnerList)
        {
            gd.ChangeLove(ad.mainP, 0, 0.02f);
            gd.baseData.gainExp += 50;
        }
        if (SceneKit.CharaIdOf(ad.mainP) != Crew.Miro) return;
        if (ad.type == DoubtedList) gd.RegMemEvent(12, 2, 6, true);
        else if (ad.type == PartnerList)
        {
            gd.RegMemEvent(12, 2, 6, true);
            gd.RegMemEvent(12, 2, 7, true);
        }
    }

    /// <summary>The first speech stays on screen; the second waits for the player's go-ahead.</summary>
    protected override void PlayFinish(ref scenarioData sd, ref actionData ad) { }

    private static void SecondSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        if ((sd.flg & sof_StateOwner) == 0 || gd.baseData.phase != 0) return;
        int main = sd.mainP;
        int who = DrawSpeaker(gd, main, s => IsHuman(RoleOf(gd, s)));
        ad.mainP = who;
        ad.targetP = sd.targetP;
        ad.type = gd.GetFriend(who, 0) >= 0.25f ? FriendList : ColdList;
        ad.power = 1f;
    }

    private void SecondScene(SceneKit s)
    {
        var gd = Data.gd;
        var ad = gd.actionDoIt;
        int who = ad.mainP;
        // The partner's words are not followed by the same person again.
        bool partnerAgain = who == s.P && Opening.TryGet(out var first) && IsMine(first, 1) && first.type == PartnerList;
        if (!partnerAgain)
        {
            foreach (var line in SpeechOf(who, ad.type)) SayLine(s, who, line, who == s.P ? 1 : 2, W | V);
        }
        s.ClosingDialog(4, 1)
            .FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(SceneLayers, LoopEndSteps.SceneCover, 0.8f, 0, wait: true, removeFrom: true, skip: true)
            .UnloadPlace().Unload(MiroPortrait)
            .Wait(0.5f)
            .HandBack();
    }

    private static void SecondAfter(ref scenarioData sd, ref actionData ad)
    {
        if (SceneKit.CharaIdOf(ad.mainP) != Crew.Miro) return;
        var gd = Data.gd;
        if (ad.type == ColdList)
        {
            gd.RegMemEvent(12, 2, 6, true);
            gd.RegMemEvent(12, 2, 7, true);
        }
        else if (ad.type == FriendList)
        {
            gd.RegMemEvent(12, 2, 4, true);
            gd.RegMemEvent(12, 2, 5, true);
            gd.RegMemEvent(12, 2, 7, true);
        }
    }
}
