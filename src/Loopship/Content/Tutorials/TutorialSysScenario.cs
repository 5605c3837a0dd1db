using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The tips of the ordinary discussion. Open from every morning to the night, with no people of its own, it steps into
/// the discussion's chain right after particular actions: Miro speaks up for a player suspected of the worst kinds
/// (once per save), someone comments on an engineer's or doctor's claim (once a loop), two tips on claims (once per save
/// each, from day 2), and, at the first action of a discussion phase after the role-probability rebuild found a
/// contradiction, the contradiction scene that ends the loop straight into the result, whose screen this scenario
/// puts up itself with the engine stopped.
/// </summary>
public class TutorialSysScenario : ScenarioContents
{
    public const int MiroId = 11, DovanId = 3, WyloId = 6;

    /// <summary>The list and entry of <c>t_personal</c> a person speaks when the contradiction comes to light.</summary>
    public const int ContradictionList = 0, ContradictionEntry = SpeechLines.ContradictionEntry;

    /// <summary>The suspicion kinds Miro answers for the player, and the roles whose claims draw the tips.</summary>
    private const int SuspicionHard = 1, SuspicionWorst = 3;

    /// <summary>The unnamed speaker who says Dovan's lines when he is not aboard.</summary>
    public const int Unnamed = -3;

    private const Line W = Line.W, N = Line.N, C = Line.C;

    /// <summary>The chain bits that bar the claim's followers-on: all but the claim's own bits 4 and 5 and bits 56 to 59.</summary>
    private const ulong AfterClaim = 0xF0FFFFFFFFFFFFCFUL;

    private static readonly uint[] Back20 = { 0, SceneKit.Portraits }, Back21 = { 0, SceneKit.Portraits, 21 },
        Back22 = { 0, SceneKit.Portraits, 21, 22 }, Closing = { SceneKit.Portraits, 21, 22, SceneKit.WindowLayer },
        ResultCover = { 50000 };

    private static GameData G => Data.gd;

    /// <summary>The comment's candidates, reused from one selection to the next.</summary>
    private static readonly List<SelPlayerData> s_commenters = new(16);

    public override void SetParam(int sid)
    {
        Header(sid, priority: -10000, absolute: true, reduceHarapeko: 0f, canOpenByState: States(gs_Morning),
            shouldCloseByState: States(gs_Night), shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTutorialText, sheet: 16, always: Line.V);

        ulong talk = States(gs_Discussion, gs_Revote);
        // 0: Miro steps in for the suspected player.
        Act(talk, label: 2, needs: af_Done, forbids: 0xF0FFFFFFFFFFFFFDUL, sets: af_AllButTop, clears: 0, priority: 10,
            select: StepInSelect, doIt: StepIn,
            after: static () => G.baseData.sce_all_flg |= saf_MiroCoverShown, finish: NormalView);
        // 1 to 3: after an engineer's or doctor's claim.
        Act(talk, label: 5, needs: Bit(4), forbids: AfterClaim, sets: af_AllButTop, clears: 0,
            select: CommentSelect, doIt: Comment, finish: NormalView);
        ClaimTip(6, ClaimTipSelect, saf_DataOpen, 7, 3);
        ClaimTip(8, FalseClaimTipSelect, saf_MyRoomOpen, 9, 2);
        // 4: the contradiction that ends the loop; 5: its result.
        Act(States(gs_Discussion), label: 10, needs: af_First, forbids: ~af_First, sets: 0x00FFFFFFFFFFFFFEUL,
            clears: af_First, priority: 90, showName: true, select: ContradictionSelect, doIt: Contradiction,
            doAfter: static (ref scenarioData _, ref actionData ad) =>
            {
                G.baseData.sce_flg |= sf_ContradictionEnd;
                G.RegNissiData(15, 4, 3, 0, 255, ad.mainP);
            },
            finAtHere: static (ref scenarioData _, ref actionData _) =>
            {
                G.SetState(gs_Result);
                G.forwardNext = true;
            },
            nissi: Label(21));
        Act(States(gs_Result), label: 22, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true,
            select: static (ref scenarioData _, ref actionData ad) =>
            {
                if ((G.baseData.sce_flg & sf_ContradictionEnd) != 0 && G.actionsDid.Count == 0) ad.power = 1f;
            },
            doIt: ResultAfterContradiction);
    }

    private static void NormalView() => Data.sp.SetNormalClipAnim(-1);

    /// <summary>A tip right after a claim: once given (story bit <paramref name="given"/>), the box of row <paramref name="row"/>.</summary>
    private void ClaimTip(int label, ActionContents._SelectUser select, ulong given, int row, int lines)
        => Act(States(gs_Discussion, gs_Revote), label: label, needs: Bit(4), forbids: AfterClaim, sets: af_AllButTop,
            clears: 0, select: select,
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                G.baseData.sce_all_flg |= given;
                Scene(sd, ad).Notice(row, lines);
                G.forwardNext = true;
            },
            finish: NormalView);

    private static ushort SeatBit(int seat) => (uint)seat < 16u ? (ushort)(1 << seat) : (ushort)0;

    private static bool IsClaimOfEngineerOrDoctor(in actionData last) => last.type is (int)Y.y_Uranai or (int)Y.y_Reibai;

    // ---- 0: Miro steps in -------------------------------------------------------------------------------------------

    private static void StepInSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if ((gd.baseData.sce_all_flg & saf_MiroCoverShown) != 0 || !Opening.TryGet(out var last)) return;
        if (last.type is not (SuspicionHard or SuspicionWorst) || last.targetP != 0) return;
        // Miro not aboard: no seat to step in from (a seat of -1 is no bit of the rows).
        int miro = TutorialFrame.SeatOf(gd, MiroId);
        ushort bit = SeatBit(miro);
        if (miro <= 0 || bit == 0) return;
        ushort free = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6] & ~gd.peopleFlg[9] & ~1);
        ad.mainP = miro;
        ad.targetP = last.targetP;
        ad.counterP = last.mainP;
        ad.canPlayUser = free;
        if ((free & bit) != 0) ad.power = 1f;
    }

    private void StepIn(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int miro = ad.mainP, suspecter = ad.counterP;
        gd.peopleFlg[6] |= SeatBit(miro);
        gd.GainHate(miro, 0.2f);
        if (gd.IsSeat(suspecter) && suspecter != miro)
        {
            gd.ChangeInsideTrust(suspecter, miro, -0.2f);
            gd.ChangeFriend(suspecter, miro, -0.3f, false);
        }
        // The suspicion's after-effects apply nothing.
        if (Opening.TryGet(out var last))
        {
            last.power = 0f;
            last.power2 = 0f;
            last.power3 = 0f;
            Opening.Store(last);
        }
        Scene(sd, ad).At(gd.GetNextPos()).Say(3, 0, miro, Me, W, Me)
            .Notice(4, 3, static () => Data.gd.baseData.sce_all_flg |= saf_DataOpen);
        gd.forwardNext = true;
    }

    // ---- 1: a comment on the claim ----------------------------------------------------------------------------------

    private static void CommentSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        var img = gd.baseData;
        if ((img.sce_flg & sf_ClaimCommented) != 0 || !Opening.TryGet(out var last) || !IsClaimOfEngineerOrDoctor(last)) return;
        ushort can = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6] & ~gd.peopleFlg[9] & ~last.ctuizuiP);
        bool followersNamed = (img.sce_all_flg & saf_ClaimFollowersNamed) != 0 && last.tuizuiP != 0;
        var list = s_commenters;
        list.Clear();
        float sum = 0f;
        int n = Math.Min(Math.Min((int)img.totalNum, gd.chara.Count), 16);
        for (int s = Math.Max((int)img.autoMode, 0); s < n; s++)
        {
            if ((can & (1 << s)) == 0) continue;
            float r = followersNamed ? 100f : Util.GetRandF();
            float a = r * (0.5f * gd.GetAttr(s, Setting.E_att.at_Social, false) + 0.5f) * 0.5f - Ravud.GetYokushi(s, 0.2f);
            if (a <= 0f) continue;
            var e = new SelPlayerData();
            e.Initialize(s, -1, 50f * a, 0);
            list.Add(e);
            sum += 50f * a;
        }
        int pick = LoopSteps.Walk(list, sum);
        if (pick < 0) return;
        ad.canPlayUser = can;
        ad.power = 0.01f;
        ad.mainP = list[pick].main;
        ad.targetP = last.mainP;
        ad.tuizuiP = last.tuizuiP;
        ad.type = last.type;
    }

    private void Comment(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        var img = gd.baseData;
        int speaker = ad.mainP, claimer = ad.targetP;
        ushort followers = ad.tuizuiP;
        img.sce_flg |= sf_ClaimCommented;
        if (followers != 0) img.sce_all_flg |= saf_ClaimFollowersNamed;
        gd.peopleFlg[6] |= SeatBit(speaker);
        gd.GainHate(speaker, 0.05f);
        int count = System.Numerics.BitOperations.PopCount(followers);
        string line = SpeechLines.Of(speaker, static c => c.t_co_after, count == 0 ? 0 : count == 1 ? 1 : 2, "t_co_after");
        string role = (uint)ad.type < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[ad.type] : "";
        string names;
        if (followers == 0) names = SceneKit.Name(claimer);
        else
        {
            string joiner = Setting.language == 1
                ? SceneKit.CharaIdOf(speaker) == WyloId && count == 1 ? " or " : ", "
                : Data.sp?.m_rs?.GetScenarioBaseText(4, 70, -1) ?? "";
            names = gd.GetNameList(speaker, (ulong)(SeatBit(claimer) | followers), joiner);
        }
        Scene(sd, ad).At(gd.GetNextPos()).SayText(line, speaker, followers == 0 ? claimer : Nobody, Line.None, role, names);
    }

    // ---- 2, 3: the claim tips ---------------------------------------------------------------------------------------

    private static void ClaimTipSelect(ref scenarioData sd, ref actionData ad)
    {
        var img = G.baseData;
        if (img.day <= 1 || (img.sce_all_flg & saf_DataOpen) != 0 || !Opening.TryGet(out var last)) return;
        if (!IsClaimOfEngineerOrDoctor(last) || last.mainP == 0 || (last.tuizuiP & 1) != 0) return;
        ad.power = 0.01f;
    }

    private static void FalseClaimTipSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        var img = gd.baseData;
        if (img.day <= 1 || (img.sce_all_flg & saf_MyRoomOpen) != 0 || !Opening.TryGet(out var last)) return;
        if (!IsClaimOfEngineerOrDoctor(last) || gd.chara.Count == 0 || last.type == gd.chara[0].i_yaku) return;
        if (last.mainP != 0 && (last.tuizuiP & 1) == 0) return;
        ad.power = 0.01f;
    }

    // ---- 4: the contradiction -----------------------------------------------------------------------------------------

    private static void ContradictionSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if (!gd.rateError) return;
        ushort can = (ushort)(gd.peopleFlg[0] & ~1);
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16);
        int people = 0;
        for (int s = 1; s < n; s++) if ((can & (1 << s)) != 0) people++;
        int pairs = people * (people - 1);
        if (pairs <= 0) return;
        // Every ordered pair weighs the same: one drawn evenly.
        int k = Math.Min((int)(Util.GetRandF() * pairs), pairs - 1);
        for (int m = 1; m < n; m++)
        {
            if ((can & (1 << m)) == 0) continue;
            for (int t = 1; t < n; t++)
            {
                if (t == m || (can & (1 << t)) == 0) continue;
                if (k-- > 0) continue;
                ad.canPlayUser = can;
                ad.power = 100f * pairs;
                ad.mainP = m;
                ad.targetP = t;
                ad.type = 0;
                return;
            }
        }
    }

    /// <summary>The seat that speaks Dovan's lines: his own, or the unnamed speaker when he is not aboard.</summary>
    private static int DovanSpeaker(GameData gd)
    {
        int d = TutorialFrame.SeatOf(gd, DovanId);
        return gd.IsSeat(d) ? d : Unnamed;
    }

    /// <summary>A person's line on the contradiction ("{0}" the player's name), read safely.</summary>
    public static string ContradictionLine(int seat)
        => SpeechLines.Of(seat, static c => c.t_personal is { Count: > ContradictionList } p ? p[ContradictionList] : null,
            ContradictionEntry, "t_personal", ContradictionList);

    private void Contradiction(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        var sp = Data.sp;
        int m = ad.mainP, t = ad.targetP, d = DovanSpeaker(gd);
        string player = LoopSteps.PlayerName;
        var s = Scene(sd, ad);
        s.FadeMusic(-1f, 0f, 0.5f, stop: true)
            .At(gd.GetNextPos()).SayText(ContradictionLine(m), m, Me, W, player)
            .At(gd.GetNextPos()).SayText(ContradictionLine(t), t, Me, W, player)
            .Music("bgm19", 1f, 0.5f)
            .At(-1).Say(11, -1, Me, Nobody, W | C)
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_none, 21, false);
                sp.SetScreen(Setting.Screen.s_none, 22, false);
                sp.ChangeCharaTexture(DovanId, "p03", 10, 21, false);
                sp.ChangeCharaTexture(DovanId, "p03", 10, 22, false);
                sp.SetScreen(Setting.Screen.s_VoskMes, 35, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Wait(0.4f, false)
            .Say(12, -1, Guide, Nobody, W | N | C)
            .FadeMusic(-1f, 1f, 1f)
            .CrossFade(Back20, 30, 0.4f, removeFrom: false).Hide().WaitFade(true, true, 30)
            .Say(13, -1, Me, Nobody, W | N | C)
            .CrossFade(Back20, 30, 0.25f, removeFrom: false).Hide().ShowId(DovanId, 1, 1).WaitFade(true, true, 30)
            .At(1).Say(14, -1, d, Nobody, N | C).Music("bgm16").TextWait()
            .Remove(35)
            .CrossFade(Back20, 30, 0.25f, removeFrom: false).ShowId(DovanId, 3, 0, 21).WaitFade(true, true, 30)
            .Say(15, -1, d, Nobody, N | C).Music("bgm05").TextWait()
            .CrossFade(Back21, 30, 0.25f, removeFrom: false).ShowId(DovanId, 4, 2, 22).WaitFade(true, true, 30)
            .Say(16, -1, d, Nobody, N | C).Music("bgm04").TextWait()
            .CrossFade(Back22, 30, 0.25f, removeFrom: false).Remove(0)
            .ShowId(DovanId, 7, 1).ShowId(DovanId, 7, 0, 21).ShowId(DovanId, 7, 2, 22).WaitFade(true, true, 30)
            .Music("bgm22")
            .Say(17, -1, d, Nobody, N | C).WaitText()
            .Notice(18, SceneKit.ByLanguage(3, 2, 2))
            .Notice(19, 3)
            .Wait(0.4f)
            .Notice(20, 1)
            .FadeMusic(-1f, 0f, 2f, stop: true)
            .CrossFade(Closing, 50000, 0.25f, type: 5, wait: true)
            .UnloadPlace();
        gd.forwardNext = true;
    }

    // ---- 5: the result ------------------------------------------------------------------------------------------------

    private static void ResultAfterContradiction(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        var sp = Data.sp;
        ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
        gd.stopScenario = true;
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(0x000000FFu, 50000);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
        sp.LoadTexture("result");
        sp.WaitLoad();
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_Result, 100, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: true);
        sp.SetFadeScreen(ResultCover, 50001, 0.25f, 0, true, true, true);
    }
}
