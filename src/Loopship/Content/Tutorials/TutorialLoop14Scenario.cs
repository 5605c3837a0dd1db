using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The twelfth loop, the first one set up on the set-up screen: thirteen aboard (Quorl and Calder not among them), the
/// player choosing only their own role. LuNet is dealt but missing, with a chance of being one of the two Kelmir.
/// The first morning is a roll call at the main console; on the first night Miro takes the player's free time, the two
/// find LuNet hiding in the recreation room and she joins the loop awake (her first special note); on day 2 she
/// speaks once at the report. Through day 1 the player, Miro and the other Kelmir are kept out of the voters' lead and
/// nobody's trust in them falls below 0.5; Miro's friendship toward the player never falls below 0.15. The record's
/// main person is LuNet's seat, its counter person Nirel's, its target the other Kelmir (-1 when there is none).
/// </summary>
public partial class TutorialLoop14Scenario : TutorialFrame
{
    public const int VesaId = 1, IkoId = 2, DovanId = 3, FennaId = 4, DrethmoorId = 5, WyloId = 6, PyrelId = 8, ArdoId = 10,
        MiroId = 11, NirelId = 12, LuNetId = 13;

    /// <summary>The record's marks: the first night taken by the talk with Miro, LuNet's report line spoken.</summary>
    public const ushort NightTaken = 0x1000, ReportSpoken = 0x2000;

    /// <summary>The draw below which LuNet is dealt a Kelmir (when the player did not choose to be one).</summary>
    public const float LuNetKelmirBound = 0.3f;

    public static readonly int[] Cast13 = [0, MiroId, VesaId, IkoId, DovanId, FennaId, DrethmoorId, WyloId, PyrelId, ArdoId, 14,
        NirelId, LuNetId];

    /// <summary>The role counts of the set-up screen's starting values (the crew are the rest).</summary>
    public static readonly (Y Role, int Count)[] Counts = [(Y.y_Uranai, 1), (Y.y_Reibai, 1), (Y.y_Kari, 1), (Y.y_Kyojin, 1), (Y.y_Ravud, 2)];

    private static GameData G => Data.gd;

    public override void SetParam(int sid)
    {
        FrameHeader(sid);

        // 0 to 3: the set-up screen with this loop's starting values, the deal, the loop card and Miro at the main console,
        // the roll call into the discussion.
        SetUpScreenOpening(Cast13, Counts, [(LuNetId, Y.y_Murabito)], DealTheLoop, MiroId, openingEndsFrame: true, RollCall,
            (ref scenarioData sd, ref actionData _) =>
            {
                Scene(sd).Remove(GuideLayer).Music("bgm01", 2f, 1f);
                G.SetState(gs_Discussion, ref sd);
                Scene(sd).HideWindow().Camera(-1);
            });
        // 4 to 13: the first night with Miro and LuNet.
        FirstNight();
        // 14: LuNet's line at day 2's report, when she is awake.
        Act(States(gs_Report), label: 66, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: 0, priority: 10000,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var img = G.baseData;
                if ((sd.flg & ReportSpoken) != 0 || img.day != 2 || img.phase != 0 || !Awake(sd.mainP)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: (ref scenarioData sd, ref actionData _) =>
            {
                G.pos = 1;
                sd.flg |= ReportSpoken;
                Scene(sd).At(1).Say(67, 0, sd.mainP, Nobody);
            },
            finAtHere: static (ref scenarioData _, ref actionData _) => Data.sp.SetNormalClipAnim(-1));
    }

    /// <summary>The seat of a cast member (-1 when the id is not of this loop).</summary>
    private static int Seat(int charaId) => SeatOf(G, charaId);

    private static bool Awake(int seat) => G.IsSeat(seat) && G.chara[seat].doa == (int)Setting.Doa.doa_Seizon;

    private static ushort BitOf(int seat) => (uint)seat < 16u ? (ushort)(1 << seat) : (ushort)0;

    // ---- the pins ---------------------------------------------------------------------------------------------------

    /// <summary>
    /// Day 1: the player, the other Kelmir and Miro kept out of the voters' lead, those three and LuNet out of the
    /// Kelmir's night choice, and nobody's trust in the three below 0.5. Every day: Miro's friendship toward the player
    /// at least 0.15. A seat outside the loop (the other Kelmir when there is none) is passed over.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16);
        int miro = SeatOf(gd, MiroId), kelmir = sd.targetP;
        bool dayOne = gd.baseData.day == 1;
        if (dayOne)
        {
            gd.peopleFlg[11] |= (ushort)(1 | BitOf(kelmir) | BitOf(miro));
            gd.peopleFlg[10] = (ushort)(gd.peopleFlg[11] | BitOf(sd.mainP));
        }
        for (int a = 0; a < n; a++)
        {
            bool shielded = dayOne && (a == 0 || a == kelmir || a == miro);
            for (int b = 0; b < n; b++)
            {
                if (a == b) continue;
                if (shielded) gd.b_trust_min[a][b] = 0.5f;
                if (a == 0 && b == miro) gd.b_love_min[0][b] = 0.15f;
            }
        }
    }

    // ---- 1: the deal ----------------------------------------------------------------------------------------------------

    private void DealTheLoop(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        bool playerKelmir = gd.charaYakuList.Count > 0 && gd.charaYakuList[0] == Y.y_Ravud;
        if (!playerKelmir && Util.GetRandF() < LuNetKelmirBound) TutorialCast.Force(gd, LuNetId, Y.y_Ravud);
        gd.MakeLoop();
        sd.targetP = OtherKelmir(gd);
        sd.mainP = Seat(LuNetId);
        sd.counterP = Seat(NirelId);
        int lunet = sd.mainP, miro = Seat(MiroId);
        SceneKit.ChangeSeat(gd, lunet, Setting.Doa.doa_Fumei, id, 1);
        if (gd.IsSeat(lunet) && gd.IsSeat(miro))
        {
            float d = 1.8f - gd.GetFriend(lunet, miro);
            gd.ChangeFriend(lunet, miro, d < 0f ? 0.1f : d, false);
            gd.ChangeFriend(miro, lunet, -1f, false);
        }
        RaiseFriendship(gd, miro, 1.2f, 0.1f);
        gd.setAllBias = true;
        gd.makeRate = true;
        gd.clearKouho = true;
        // No go-ahead of its own: the phase ends on the set-up screen's, once the player has read the role it dealt.
    }

    /// <summary>The highest seat dealt a Kelmir other than LuNet (the player's own seat counts); -1 when there is none.</summary>
    public static int OtherKelmir(GameData gd)
    {
        for (int s = Math.Min(gd.chara.Count, 16) - 1; s >= 0; s--)
            if (gd.chara[s].i_yaku == (int)Y.y_Ravud && gd.chara[s].id != LuNetId) return s;
        return -1;
    }

    // ---- 3: the roll call ----------------------------------------------------------------------------------------------

    /// <summary>The guide voice's message picture.</summary>
    private const uint GuideLayer = 35;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits };
    private static readonly uint[] Copy30 = { 30 };

    private const Line W = Line.W, N = Line.N, C = Line.C;

    /// <summary>The crew's answers to the roll call: row, face, speaker, the one spoken to, position.</summary>
    private static readonly SceneKit.Beat[] Answers =
    [
        new(7, 4, PyrelId, NirelId, 0, W),
        new(8, 0, DovanId, NirelId, 1, W),
        new(9, 3, NirelId, DovanId, 2, W),
        new(10, 5, MiroId, Nobody, 0, W),
        new(11, 5, FennaId, Nobody, 1, W),
        new(12, 0, VesaId, Nobody, 0, W),
        new(13, 6, NirelId, VesaId, 2, W),
        new(14, 3, ArdoId, Nobody, 0, W),
        new(15, 4, DovanId, Nobody, 1, W),
        new(16, 4, IkoId, DrethmoorId, 2, W),
        new(17, 2, DrethmoorId, Nobody, 1, W),
    ];

    private static void RollCall(SceneKit s)
    {
        var sp = Data.sp;
        int ardo = Seat(ArdoId), nirel = Seat(NirelId);
        G.pos = 1;
        s.Wait(0.5f).Music("bgm01")
            .At(1).Say(4, 0, ardo, Nobody, W | N | C)
            .FadeMusic(-1f, 0f, 2f, stop: true)
            .At(1).Say(5, 0, -3, ardo, W | C)
            // Nirel comes up on the right under a quick cross-fade.
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false)
            .Hide().Show(nirel, 5, 2).Camera(2).WaitCamera(true, BackAndPortraits).WaitFade(true, true, Copy30)
            .At(2).Say(6, 5, -3, ardo, N | C)
            .Wait(0.2f).Music("bgm02").WaitText().HideWindow()
            .Lines(Answers)
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_VoskMes, GuideLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .At(-1).Say(18, -1, SceneKit.Guide, Nobody, W | C)
            .At(0).Say(19, 5, Seat(WyloId), Nobody, W)
            .At(1).Say(20, 0, Seat(MiroId), Nobody, W)
            .At(-1).Say(21, -1, Me, Nobody, W | C)
            .At(2).Say(22, 6, nirel, Nobody);
    }
}
