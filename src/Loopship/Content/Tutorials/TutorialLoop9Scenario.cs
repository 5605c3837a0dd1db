using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The ninth loop: nine aboard with two Kelmir, an engineer, a guardian angel and an AC adherent, the player crew. The
/// loop opens at the main console with a morning talk around Wylo; the first discussion opens with Fenna's suspicion
/// of Wylo (the player may voice it through her), which brings the AC adherent in, and a follow-up in which the player
/// or Pyrel answers her and two help dialogs explain the adherent. From the second phase on the loop is an ordinary
/// one. The record's main person is Wylo's seat.
/// </summary>
public class TutorialLoop9Scenario : TutorialFrame
{
    public const int MiroId = 11, VesaId = 1, IkoId = 2, DovanId = 3, FennaId = 4, DrethmoorId = 5, WyloId = 6, PyrelId = 8;

    /// <summary>The record's mark: the opening exchange of day 1 is over.</summary>
    public const ushort ExchangeOver = 0x1000;

    /// <summary>The AC adherent's mark among the roles the player has been introduced to.</summary>
    public const ulong AdherentKnown = 1UL << (int)Y.y_Kyojin;

    public static readonly Cast Loop9Cast = new(
        People: [0, MiroId, VesaId, IkoId, DovanId, FennaId, DrethmoorId, WyloId, PyrelId],
        Kelmir: 2,
        Roles: [(Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Kyojin, 1)],
        Forced: [(0, Y.y_Murabito)]);

    private const Line W = Line.W, N = Line.N, C = Line.C;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits };

    private static GameData G => Data.gd;

    public override void SetParam(int sid)
    {
        FrameHeader(sid);

        ulong discussion = States(gs_Discussion, gs_Revote);
        Casting(Loop9Cast, static (ref scenarioData sd, ref actionData _) => sd.mainP = SeatOf(G, WyloId));
        MorningHook((ref scenarioData sd, ref actionData _) => StandardOpening(ref sd, 5, screensEndFrame: false));
        Act(States(gs_MorningScene), label: 2, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: MorningTalk,
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                Scene(sd).FadeMusic(-1f, 1f, 0.6f);
                G.SetState(gs_Discussion, ref sd);
                Data.sp.SetNormalClipAnim(-1);
            });
        Act(discussion, label: 17, offered: true, needs: Bit(0), forbids: ~Bit(0), sets: Bit(52), clears: Bit(0), priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) => Opens(sd, ref ad, FennaId, 10000f),
            doIt: FennasSuspicion, doAfter: SuspicionSettled, nissi: [Label(19)]);
        Act(discussion, label: 20, offered: true, needs: Bit(52), forbids: 0xF0EFFFFFFFFFFFFEUL, sets: Bit(53), clears: 0,
            priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) => Opens(sd, ref ad, PyrelId, 1f),
            doIt: FollowUp);
    }

    /// <summary>Actions 3 and 4: the first phase of day 1 before the exchange is over, spoken by the given character about Wylo.</summary>
    private static void Opens(in scenarioData sd, ref actionData ad, int speakerId, float power)
    {
        var gd = G;
        if (gd.baseData.day != 1 || (sd.flg & ExchangeOver) != 0 || gd.baseData.phase != 0) return;
        int speaker = SeatOf(gd, speakerId);
        if (!gd.IsSeat(speaker) || !gd.IsSeat(sd.mainP)) return;
        ad.mainP = speaker;
        ad.targetP = sd.mainP;
        ad.power = power;
    }

    // ---- 2: the morning talk ----------------------------------------------------------------------------------------------

    private static void MorningTalk(SceneKit s)
    {
        var gd = G;
        int wylo = s.P, dreth = SeatOf(gd, DrethmoorId), dovan = SeatOf(gd, DovanId), iko = SeatOf(gd, IkoId),
            miro = SeatOf(gd, MiroId), vesa = SeatOf(gd, VesaId), fenna = SeatOf(gd, FennaId);
        s.Wait(0.5f).Music("bgm03", 0f, 0.5f);
        gd.pos = 1;
        s.At(-1).Say(3, -1, Me, Nobody, W | N | C)
            .FadeMusic(-1f, 0.8f, 0.8f)
            .At(1).Say(4, 2, wylo, Nobody, W)
            .Say(5, 5, wylo, Nobody, W | N)
            .At(2).Say(6, 6, dreth, wylo, W)
            .At(1).Say(7, 0, wylo, Nobody, W)
            .At(0).Say(8, 0, dovan, wylo, W)
            .At(1).Say(9, 1, wylo, Nobody, W)
            .At(2).Say(10, 0, iko, wylo, W)
            .FadeMusic(-1f, 0f, 0.3f, stop: true)
            .At(0).Say(11, 5, miro, wylo, W)
            .Music("bgm01", 2.5f, 0.55f)
            .Say(12, 3, miro, wylo, W | N)
            .Say(13, 0, miro, wylo, W | N)
            .At(1).Say(14, 3, wylo, Nobody, W)
            .At(2).Say(15, 0, vesa, Nobody, W)
            .At(1).Say(16, 2, fenna, Nobody);
    }

    // ---- 3: Fenna's suspicion -----------------------------------------------------------------------------------------------

    private void FennasSuspicion(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int fenna = SeatOf(gd, FennaId), wylo = ad.targetP;
        ad.mainP = fenna;
        if (!gd.IsSeat(fenna) || !gd.IsSeat(wylo)) return;
        gd.GainHate(fenna, 0.2f);
        gd.GainHate(wylo, 0.2f);
        Scene(sd, ad)
            .Do(static () => G.baseData.sce_all_flg |= AdherentKnown, endFrame: false)
            .FadeMusic(0f, 0.6f, 2f).Se("se_jin_05")
            .At(1).Say(18, 3, fenna, wylo, Line.None);
    }

    private void SuspicionSettled(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        sd.flg |= ExchangeOver;
        int fenna = ad.mainP, wylo = ad.targetP;
        if (!gd.IsSeat(fenna) || !gd.IsSeat(wylo)) return;
        gd.RegNissiData(id, 3, 1, fenna + 16 * gd.chara[fenna].p_yaku, 255, wylo);
        gd.ChangeInsideTrust(fenna, wylo, -0.3f);
        gd.ChangePersonaTrust(fenna, wylo, -0.2f, 0f, 0.45f, true);
    }

    // ---- 4: the follow-up ------------------------------------------------------------------------------------------------------

    private void FollowUp(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        var s = Scene(sd, ad);
        int wylo = ad.targetP, fenna = SeatOf(gd, FennaId), pyrel = SeatOf(gd, PyrelId), dovan = SeatOf(gd, DovanId),
            miro = SeatOf(gd, MiroId), vesa = SeatOf(gd, VesaId), iko = SeatOf(gd, IkoId);
        // The action's own speaker: the player who took the command, or Pyrel.
        int speaker = ad.mainP;
        if (speaker == Me) s.At(1).Say(21, -1, Me, fenna, W | C);
        else s.At(0).Say(22, 4, pyrel, fenna, W);
        s.At(2).Say(23, 0, dovan, speaker, W)
            .At(0).Say(24, 5, miro, Nobody, W)
            .Say(25, 0, miro, Nobody, W | N)
            .At(1).Say(26, 5, vesa, Nobody)
            .WaitText()
            .Notice(27, 3)
            .HideWindow()
            .At(2).Say(28, 5, pyrel, Nobody, W)
            .At(0).Say(29, 0, iko, wylo, W)
            .At(1).Say(30, 1, wylo, Nobody, W)
            .At(2).Say(31, 5, fenna, wylo, W)
            .At(0).Say(32, 0, miro, Nobody, W)
            .Camera(-1).WaitCamera(true, BackAndPortraits)
            .Notice(33, 2)
            .FadeMusic(-1f, 1f, 0.8f);
        gd.forwardNext = true;
    }
}
