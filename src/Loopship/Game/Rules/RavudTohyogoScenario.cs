using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Rules.DayTalk;

namespace Loopship.Game.Rules;

/// <summary>
/// Everything between the vote's result and the night. A decided vote: the chosen give their last words, friends
/// say farewell, a chosen one with the plea skill may beg to be spared, and the cold sleep ends the day. A tie: a
/// bystander calls the re-vote. The same tie again: the tie is announced, bystanders propose to freeze or to spare
/// all the tied and the others answer, until a proposal carries or the day is given up with nobody frozen.
/// </summary>
public partial class RavudTohyogoScenario : ScenarioContents
{
    /// <summary>Open-scenario flag: the second tie has been announced; proposals may be made.</summary>
    public const ushort sof_TieAgainAnnounced = 0x400;

    /// <summary>Action flag: a plea is being answered.</summary>
    public const ulong af_PleaOpen = 0x4;

    /// <summary>Action flag: the player has pleaded; no further last words, farewells or pleas this day.</summary>
    public const ulong af_PlayerPleaded = 0x8;

    /// <summary>The sheet of the base scenario table that holds this scenario's texts.</summary>
    public const int Sheet = 5;

    private const ulong Decided = 0x10000, Tie = 0x20000, TieAgain = 0x40000;

    private readonly CandidateWalk _walk = new();

    public override void SetParam(int _id)
    {
        Header(_id, priority: 0, absolute: true, reduceHarapeko: 0f, eatMain: 0f, eatTgt: 0f,
            canOpenByState: 0x10, canOpenByAllFlg: 0, canOpenBySceFlg: 0, canOpenByIndFlg: 0, openSceOnFlg: 3,
            shouldCloseByState: 0x100000, shouldCloseBySceOnFlg: 8,
            shouldCloseByAllFlg: 0, shouldCloseBySceFlg: 0, shouldCloseByIndFlg: 0,
            selMainFlg: 0, selTgtFlg: 0, peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioBaseText, Sheet);

        //      state     needs               forbids             sets  clears
        Named(Act(Decided, 0x1, 0xfffffffffffffffc, 0x2, 0, needSelect: -1, showName: false,
            select: SelectLastWords, doIt: DoLastWords, doAfter: AfterLastWords, finAtHere: FullView), 0, 1);
        Named(Act(Decided, 0x2, 0xfffffffffffffffc, 0, 0x2, needSelect: 0, showName: false,
            select: SelectFarewell, doIt: DoFarewell, finAtHere: FullView), 2);
        Named(Act(Decided, 0x8000000000000001, 0x7ffffffffffffff0, 0, 0x1, needSelect: -1, showName: false,
            select: SelectColdSleep, doIt: GoOn, finAtHere: FinColdSleep), 3);
        Named(Act(Tie, 0x1, 0xfffffffffffffffe, 0, 0x1, needSelect: -1, showName: false,
            select: SelectRevoteCall, doIt: DoRevoteCall, doAfter: AfterRevoteCall, finAtHere: FinRevoteCall), 4, 6);
        Named(Act(TieAgain, 0x1, 0xfffffffffffffffe, 0, 0x1, needSelect: -1, showName: false,
            select: SelectTieAgainCall, doIt: DoTieAgainCall, doAfter: AfterTieAgainCall, finAtHere: FinTieAgainCall), 7, 9);
        Named(Act(TieAgain, 0x1, 0xfffffffffffffffe, 0x2, 0, needSelect: 0, showName: true,
            select: SelectFreezeAll, doIt: DoFreezeAll, finAtHere: FullView), 10);
        Named(Act(TieAgain, 0x1, 0xfffffffffffffffe, 0x2, 0, needSelect: 0, showName: true,
            select: SelectSpareAll, doIt: DoSpareAll, finAtHere: FullView), 11);
        Named(Act(TieAgain, 0x2, 0xfffffffffffffffc, 0, 0, needSelect: 0, showName: true,
            select: SelectAgree, doIt: DoAgree, finAtHere: FullView), 12);
        Named(Act(TieAgain, 0x2, 0xfffffffffffffffc, 0, 0, needSelect: 0, showName: true,
            select: SelectDisagree, doIt: DoDisagree, finAtHere: FullView), 13);
        Named(Act(TieAgain, 0x8000000000000003, 0x7ffffffffffffffc, 0, 0x1, needSelect: -1, showName: true,
            select: SelectProposalResult, doIt: DoProposalResult, finAtHere: FinProposalResult), 14, 15, 16);
        Named(Act(TieAgain, 0x4000000000000001, 0xbffffffffffffffe, 0, 0x1, needSelect: -1, showName: false,
            select: SelectNoDecision, doIt: DoNoDecision, doAfter: AfterNoDecision, finAtHere: FinNoDecision), 17, 18);
        Named(Act(Decided, 0x1, 0xfffffffffffffffc, 0x6, 0, needSelect: -1, showName: true,
            select: SelectPlea, doIt: DoPlea, doAfter: AfterPlea, finAtHere: FullView), 19, 20);
        Named(Act(Decided, 0x2, 0xfffffffffffffffc, 0xc, 0, needSelect: 0, showName: true,
            select: SelectPlayerPlea, doIt: DoPlayerPlea, doAfter: AfterPlea, finAtHere: FullView), 21, 22);
        Named(Act(Decided, 0x6, 0xfffffffffffffff0, 0, 0x2, needSelect: -1, showName: false,
            select: SelectPleaSupport, doIt: DoPleaSupport), 23);
        Named(Act(Decided, 0x4, 0xfffffffffffffff0, 0, 0x6, needSelect: -1, showName: false,
            select: SelectPleaRefused, doIt: DoPleaRefused, doAfter: AfterPleaRefused, finAtHere: FullView), 24, 27);
        Named(Act(Decided, 0x4, 0xfffffffffffffff0, 0, 0x6, needSelect: -1, showName: false,
            select: SelectPleaGranted, doIt: DoPleaGranted, doAfter: AfterPleaGranted, finAtHere: FullView), 28, 31);
        Named(Act(TieAgain, 0x8000000000000001, 0x7ffffffffffffffe, 0, 0x1, needSelect: -1, showName: false,
            select: SelectNoProposal, doIt: GoOn, doAfter: AfterNoProposal), 32);
    }

    /// <summary>Gives an action its name row and log rows of this scenario's sheet.</summary>
    private void Named(ActionContents a, int nameRow, params int[] logRows)
    {
        a.name = Label(nameRow);
        foreach (int r in logRows) a.nissi.Add(Label(r));
    }

    private static GameData G => Data.gd;

    private static void FullView(ref GameData.scenarioData sd, ref GameData.actionData ad) => Data.sp?.SetNormalClipAnim(-1);

    /// <summary>The engine goes on without waiting for the player.</summary>
    private static void GoOn(ref GameData.scenarioData sd, ref GameData.actionData ad) => G.forwardNext = true;

    private static int Seats(GameData gd) => Math.Min(Math.Min(gd.baseData.totalNum, gd.chara.Count), 16);

    private static void Acted(GameData gd, int seat) => gd.peopleFlg[6] |= SeatBit(seat);

    /// <summary>Awake, not among the candidates, not yet spoken in this phase.</summary>
    private static ushort Bystanders(GameData gd) => (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[1] & ~gd.peopleFlg[6]);

    private static float Attr(GameData gd, int seat, Setting.E_att a) => gd.GetAttr(seat, a, false);

    /// <summary>The tied (the candidate row) named as the speaker names them.</summary>
    private static string TiedNames(GameData gd, int speaker) => gd.GetNameList(speaker, (ulong)gd.peopleFlg[1], BaseText(4, 70));

    /// <summary>A statement of this scenario: the player's seat shows nobody unless a seat to show is given.</summary>
    private static void Say(int speaker, int target, string line, int showForPlayer = -1, bool follower = false)
    {
        var (text, face) = Split(line);
        if (speaker == 0) G.pos = 1;
        if (follower) DayStage.Follower(speaker, target, face, text, showForPlayer);
        else DayStage.Statement(speaker, target, face, text, showForPlayer);
    }

    /// <summary>
    /// Ends the day for the night: the engine refills the candidates and recalculates hate and biases at the next
    /// cycle; the music fades out over <paramref name="musicFade"/> s and the day's layers fade away over
    /// <paramref name="screenFade"/> s, which frees layers 0, 20 and 50 for the night.
    /// </summary>
    public static void ToNight(float musicFade, float screenFade)
    {
        var gd = G;
        gd.clearKouho = true;
        gd.recalHY = true;
        gd.SetState(GameData.gs_Night);
        var sp = Data.sp;
        if (sp == null) return;
        sp.m_soundManager?.FadeBgm(-1f, 0f, musicFade, true, -1);
        sp.SetFadeScreen(NightLayers, 50001, screenFade, 0, false, true, true);
        sp.UnloadPlace();
        sp.WaitFade(NightFade, true, false);
    }

    private static readonly uint[] NightLayers = { 0, ScriptParser.CharaLayerNo, ScriptParser.MessageLayer };
    private static readonly uint[] NightFade = { 50001 };

    /// <summary>
    /// Puts a seat into cold sleep, once: the public log's cold-sleep line (the action's first log text with the
    /// seat's name), the cold-sleep day, the end of a cooperation pair holding the seat (marking the player's loss)
    /// and the state. A seat already in cold sleep, or not a seat of the loop, is left as it is; returns whether
    /// the freeze happened.
    /// </summary>
    public static bool Freeze(GameData gd, int seat, int scenarioId, int actionId)
    {
        if (!gd.IsSeat(seat) || seat >= 16) return false;
        var c = gd.chara[seat];
        if (c.doa == (int)Setting.Doa.doa_Shokei) return false;
        gd.RegNissiData(scenarioId, actionId, 3, 1, 255, seat);
        if (seat < gd.baseData.shokeiList.Length) gd.baseData.shokeiList[seat] = (byte)Math.Max(gd.baseData.day - 1, 0);
        if (c.buf.Count > 7 && c.buf[7] != 0)
        {
            int p = gd.GetZeroNum(c.buf[7]);
            if (p < Seats(gd))
            {
                if (p == 0) gd.baseData.sce_flg |= GameData.sf_PartnerLost;
                if (gd.chara[p].buf.Count > 7) gd.chara[p].buf[7] = 0;
            }
            c.buf[7] = 0;
        }
        c.doa = (int)Setting.Doa.doa_Shokei;
        return true;
    }
}
