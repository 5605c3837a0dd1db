using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The thirteenth loop, the first with all fifteen aboard: set up on the set-up screen over the cast this scenario
/// prepares (three Kelmir, the engineer, the doctor, the guardian angel, the adherent, and Quorl and Calder forced to
/// be the stay-behind pair, Nirel crew). The loop opens on Calder; at the morning gathering everyone speaks (the
/// achievement for meeting all fifteen, Calder's first special note); the first discussion opens with Calder's claim to
/// be one of the pair and Quorl's joining claim, which bring the pair in; on the first night the player comes upon
/// Nirel and Quorl. When the scenario closes at the result the character events open. The record's main person is
/// Nirel's seat, its target Quorl's.
/// </summary>
public partial class TutorialLoop17Scenario : TutorialFrame
{
    public const int VesaId = 1, IkoId = 2, DovanId = 3, FennaId = 4, WyloId = 6, QuorlId = 7, CalderId = 9, ArdoId = 10,
        MiroId = 11, NirelId = 12, LuNetId = 13, TelvariId = 14;

    /// <summary>The record's marks: the pair's claims of day 1 are over; the first night's scene was taken.</summary>
    public const ushort ClaimsOver = 0x1000, NightTaken = 0x2000;

    /// <summary>The role the two claims name.</summary>
    public const int Pair = (int)Y.y_Lover;

    /// <summary>The chain bits of the two claims: Calder's leaves bit 52, Quorl's bit 53.</summary>
    private const ulong CalderClaimed = 1UL << 52, QuorlClaimed = 1UL << 53;

    public static readonly int[] Cast15 = [0, MiroId, VesaId, IkoId, DovanId, FennaId, 5, WyloId, 8, ArdoId, TelvariId, NirelId,
        LuNetId, QuorlId, CalderId];

    public static readonly (Y Role, int Count)[] Counts =
        [(Y.y_Ravud, 3), (Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Kyojin, 1), (Y.y_Reibai, 1), (Y.y_Lover, 2)];

    private static GameData G => Data.gd;

    private const Line W = Line.W, N = Line.N, C = Line.C;

    public override void SetParam(int sid)
    {
        FrameHeader(sid);

        // 0 to 3: the set-up screen over this loop's cast, the deal, the loop card and Calder at the main console, the
        // gathering of all fifteen into the discussion.
        SetUpScreenOpening(Cast15, Counts, [(QuorlId, Y.y_Lover), (CalderId, Y.y_Lover), (NirelId, Y.y_Murabito)], DealTheLoop,
            CalderId, openingEndsFrame: false, Gathering, static (ref scenarioData sd, ref actionData _) => G.SetState(gs_Discussion, ref sd));
        // 4, 5: Calder's claim to be one of the stay-behind pair (the player may call for it), Quorl's joining claim.
        ulong talk = States(gs_Discussion, gs_Revote);
        Act(talk, label: 24, offered: true, needs: Bit(0), forbids: ~Bit(0), sets: CalderClaimed, clears: Bit(0), priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!ClaimsOpen(sd)) return;
                ad.mainP = Seat(CalderId);
                ad.type = Pair;
                ad.power = 10000f;
            },
            doIt: CalderClaims, doAfter: CalderSettled, nissi: [Label(35)]);
        Act(talk, label: 36, needs: CalderClaimed, forbids: ~CalderClaimed, sets: QuorlClaimed, clears: 0, priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!ClaimsOpen(sd)) return;
                ad.mainP = Seat(QuorlId);
                ad.targetP = Seat(CalderId);
                ad.type = Pair;
                ad.power = 10000f;
            },
            doIt: QuorlJoins,
            doAfter: (ref scenarioData _, ref actionData ad) =>
                G.RegNissiData(id, 5, 2, Staging.Talker(ad.mainP), ad.type, 15),
            nissi: [Label(46)]);
        // 6 to 12: the first night with Nirel and Quorl.
        FirstNight();
    }

    /// <summary>The seat of a cast member (-1 when the id is not of this loop).</summary>
    private static int Seat(int charaId) => SeatOf(G, charaId);

    private static ushort BitOf(int seat) => (uint)seat < 16u ? (ushort)(1 << seat) : (ushort)0;

    private static bool ClaimsOpen(in scenarioData sd)
        => G.baseData.day == 1 && (sd.flg & ClaimsOver) == 0 && G.baseData.phase == 0;

    // ---- the pins -----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Day 1: the player and Nirel out of the hostile side's night choice, the player, Quorl and Iko out of the voters'
    /// lead (beside what other scenarios put there in the same pass), and nobody's trust in the four below 0.5.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0 || gd.baseData.day != 1) return;
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16);
        int nirel = sd.mainP, quorl = sd.targetP, iko = SeatOf(gd, IkoId);
        ushort old = gd.peopleFlg[11];
        gd.peopleFlg[10] = (ushort)(old | 1 | BitOf(nirel));
        gd.peopleFlg[11] = (ushort)(old | 1 | BitOf(quorl) | BitOf(iko));
        foreach (int j in new[] { 0, nirel, quorl, iko })
        {
            if (j < 0 || j >= n) continue;
            for (int i = 0; i < n; i++)
                if (i != j) gd.b_trust_min[j][i] = 0.5f;
        }
    }

    // ---- 1: the deal ---------------------------------------------------------------------------------------

    private static void DealTheLoop(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        // The set-up screen hands back only the player's own role here, but it clears the counts of the roles the player
        // has not met yet, the stay-behind pair among them (brought in by this very loop): the loop's counts stand.
        var img = gd.baseData;
        img.totalNum = (byte)Cast15.Length;
        foreach (var (role, count) in Counts) img.yakuNum[(int)role] = (byte)count;
        gd.MakeLoop();
        sd.mainP = Seat(NirelId);
        sd.targetP = Seat(QuorlId);
        int nirel = sd.mainP, quorl = sd.targetP;
        if (gd.IsSeat(nirel) && gd.IsSeat(quorl))
        {
            float d = 1.8f - gd.GetFriend(nirel, quorl);
            gd.ChangeFriend(nirel, quorl, d < 0f ? 0.1f : d, false);
            d = 1.5f - gd.GetFriend(quorl, nirel);
            gd.ChangeFriend(quorl, nirel, d < 0f ? 0.1f : d, false);
        }
        for (int s = 0; s < gd.chara.Count; s++)
        {
            var c = gd.chara[s];
            c.scenarioRes = c.id is DovanId or MiroId ? 0.31f : Util.GetRandF() * 0.4f;
            gd.chara[s] = c;
        }
        gd.setAllBias = true;
        gd.makeRate = true;
        gd.clearKouho = true;
        // No go-ahead of its own: the phase ends on the set-up screen's, once the player has read the role it dealt.
    }

    // ---- 3: the gathering -----------------------------------------------------------------------------------------------

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits };
    private static readonly uint[] Copy30 = { 30 };

    private static void Gathering(SceneKit s)
    {
        int calder = Seat(CalderId), quorl = Seat(QuorlId), ardo = Seat(ArdoId), lunet = Seat(LuNetId),
            miro = Seat(MiroId), fenna = Seat(FennaId), dovan = Seat(DovanId);
        s.Music("bgm10").Wait(0.5f);
        G.pos = 1;
        s.At(1).Say(4, 0, calder, Nobody, W | N | C)
            .FadeMusic(-1f, 0.5f, 0.6f)
            .At(-1).Say(5, -1, Me, Nobody, W | C)
            .FadeMusic(-1f, 0.75f, 0.6f)
            .At(1).Say(6, 6, calder, Nobody, W)
            .Music("bgm02", 0.75f)
            .At(2).Say(7, 1, lunet, calder, W)
            .Music("bgm10", 0.4f)
            .At(1).Say(8, 5, calder, lunet, W)
            .FadeMusic(-1f, 0.5f, 0.6f)
            .At(0).Say(9, 3, Seat(TelvariId), Nobody, W)
            .Music("bgm03", 1.4f, 0.85f)
            .At(1).Say(10, 3, ardo, Nobody, W)
            .FadeMusic(-1f, 0.25f, 0.8f)
            .At(1).Say(11, 4, ardo, Nobody, W | N)
            // Quorl steps forward on the right.
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false)
            .Hide().Show(quorl, 5, 2).Camera(2).WaitCamera(true, BackAndPortraits).WaitFade(true, true, Copy30)
            .At(2).Say(12, 5, -3, ardo, W | N | C)
            .FadeMusic(-1f, 0.85f, 1.5f)
            .At(0).Say(13, 0, fenna, ardo, W)
            .At(2).Say(14, 0, quorl, fenna, W)
            .At(1).Say(15, 3, dovan, quorl, W)
            .At(2).Say(16, 6, quorl, dovan, W)
            .At(0).Say(17, 3, Seat(VesaId), quorl, W)
            .Camera(-1).WaitCamera(true, BackAndPortraits)
            .At(-1).Say(18, -1, miro, Me, W | N | C, Me)
            .At(2).Say(19, 5, miro, Me, W)
            .Say(20, 0, miro, Me, W | N)
            .Music("bgm01", 3.5f)
            .At(0).Say(21, 0, Seat(WyloId), Nobody, W)
            .At(1).Say(22, 0, calder, Nobody, W)
            .Wait(0.05f, false).Camera(-1).WaitCamera(true, BackAndPortraits)
            // Everyone met: the achievement, and Calder's first special note with its banner.
            .Do(() =>
            {
                Data.sp.m_gameLogManager?.CheckTrophy(Loopship.Save.GameLogManager.TROPHY_ID_ALLPEOPLE);
                var gd = G;
                if (!gd.IsSeat(calder)) return;
                gd.chara[calder].allFlg |= 1UL;
                gd.CalKelm(calder);
            }, endFrame: false)
            .Info(23);
        G.forwardNext = true;
    }

    // ---- 4, 5: the pair's claims ----------------------------------------------------------------------------------------

    private void CalderClaims(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        ad.mainP = Seat(CalderId);
        int calder = ad.mainP, iko = Seat(IkoId);
        if (!gd.IsSeat(calder)) return;
        RavudNormalScenario.DeclareClaim(calder, ad.type);
        Ravud.MakeYakuAliveNum(gd);
        gd.GainHate(calder, 0.1f);
        bool ikoKelmir = gd.IsSeat(iko) && gd.chara[iko].i_yaku == (int)Y.y_Ravud;
        Scene(sd, ad).FadeMusic(-1f, 0.55f, 1.2f)
            .At(1).Say(25, 2, calder, Nobody, W)
            .At(2).Say(26, 2, Seat(DovanId), calder, W)
            .At(1).Say(27, 4, calder, Nobody, W)
            .At(0).Say(ikoKelmir ? 28 : 29, 6, iko, calder, W)
            .At(2).Say(30, 5, Seat(FennaId), Nobody, W)
            .At(1).Say(31, 4, calder, Nobody, W)
            // From here the pair is a role the player knows: its claims and its badge are offered.
            .Do(static () => G.baseData.sce_all_flg |= 1UL << Pair, endFrame: false)
            .FadeMusic(0f, 0.55f, 2f).Se("se_jin_01")
            .At(1).Say(32, 0, calder, Nobody, W)
            .At(0).Say(33, 1, Seat(ArdoId), calder, W)
            .At(1).Say(34, 2, calder, Seat(QuorlId));
    }

    private void CalderSettled(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int calder = Seat(CalderId);
        sd.flg |= ClaimsOver;
        // Quorl behind the claim (the record's supporters) confirms the pair; everyone else is publicly not of it.
        SettleScriptedClaim(gd, id, 4, calder, ad.type, ad.tuizuiP, 0);
    }

    private void QuorlJoins(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int quorl = ad.mainP, calder = ad.targetP;
        if (!gd.IsSeat(quorl)) return;
        RavudNormalScenario.DeclareClaim(quorl, ad.type);
        // Quorl stands behind Calder's claim: the claim's own record (this scenario's action 4 only) counts him.
        if (Opening.TryGetOf(id, 4, out var claim))
        {
            claim.tuizuiP |= BitOf(quorl);
            Opening.Store(claim);
        }
        Ravud.MakeYakuAliveNum(gd);
        gd.GainHate(quorl, 0.1f);
        var sp = Data.sp;
        Scene(sd, ad).FadeMusic(0f, 0.55f, 2f).Se("se_jin_01")
            .At(0).Say(37, 0, quorl, Nobody, W)
            .At(2).Say(38, 6, Seat(LuNetId), quorl, W)
            .At(0).Say(39, 4, quorl, Seat(LuNetId), W)
            .At(1).Say(40, 2, calder, Nobody, W)
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_VoskMes, GuideLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Camera(-1).Wait(0.2f, false)
            .At(-1).Say(41, -1, SceneKit.Guide, calder, W | C)
            .At(1).Say(42, 4, calder, Nobody, W)
            .Say(43, 6, calder, Nobody, W | N)
            .At(2).Say(44, 5, Seat(MiroId), calder, W)
            .FadeMusic(-1f, 1f, 1f).Camera(-1).WaitCamera(true, BackAndPortraits).Remove(GuideLayer)
            .Notice(45, 3);
        gd.forwardNext = true;
    }

    /// <summary>The guide voice's message picture.</summary>
    private const uint GuideLayer = 35;
}
