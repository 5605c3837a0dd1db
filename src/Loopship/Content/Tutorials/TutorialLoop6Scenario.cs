using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The sixth loop: seven aboard. After the loop opens at the main console Vesa greets the player and the player has
/// two commands to answer with: asking who is aboard, or asking about the roles. Each leads to a help dialog on the
/// crew list and the roles in play; saying nothing lets Vesa answer her own question, and she thinks less of the
/// player for it. Dovan and Drethmoor then open the discussion.
/// </summary>
public class TutorialLoop6Scenario : TutorialFrame
{
    public const int MiroId = 11, VesaId = 1, IkoId = 2, DovanId = 3, DrethmoorId = 5;

    public static readonly Cast Loop6Cast = new(
        People: [0, MiroId, VesaId, IkoId, DovanId, 4, DrethmoorId],
        Kelmir: 2,
        Roles: [(Y.y_Uranai, 1), (Y.y_Kari, 1)],
        Forced: [(0, Y.y_Murabito)]);

    /// <summary>The keys of the crew list and of the roles in play, named in the desktop edition's dialogs.</summary>
    private static readonly int[] ListKeys = { 4, 5 };

    public override void SetParam(int sid)
    {
        FrameHeader(sid);

        ulong scene = States(gs_MorningScene);
        Casting(Loop6Cast);
        MorningHook((ref scenarioData sd, ref actionData _) => StandardOpening(ref sd, 5, screensEndFrame: false));
        // 2: Vesa's greeting.
        Act(scene, label: 2, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: Greeting);
        // 3, 4: the player's two commands; going on without one lets Vesa take 4 herself.
        Act(scene, label: 5, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 0f;
                ad.targetP = SeatOf(Data.gd, IkoId);
            },
            doIt: AskWhoIsAboard);
        Act(scene, label: 10, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = SeatOf(Data.gd, VesaId);
            },
            doIt: AskAboutTheRoles, doAfter: VesaLeftToAnswer);
        // 5: Dovan and Drethmoor, into the discussion.
        Act(scene, label: 15, needs: Bit(2), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (OwnsFirstPhase(sd)) ad.power = 1f;
            },
            scene: Closing,
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.SetState(gs_Discussion, ref sd);
                Scene(sd).HideWindow().Camera(-1);
            });
    }

    private static void Greeting(SceneKit s)
    {
        var gd = Data.gd;
        gd.pos = 1;
        s.Music("bgm03", 2.5f, 1f).Wait(0.5f)
            .At(1).Say(3, -1, Me, Nobody, Line.W | Line.N | Line.C)
            .AtNext().Say(4, 0, SeatOf(gd, VesaId), Me, Line.None, Me);
    }

    private void AskWhoIsAboard(ref scenarioData sd, ref actionData _)
    {
        var gd = Data.gd;
        int vesa = SeatOf(gd, VesaId);
        Scene(sd)
            .At(1).Say(6, -1, Me, vesa, Line.W | Line.C)
            .AtCurrent().Say(7, 3, vesa, Me, Line.W)
            .AtNext().Say(8, 0, SeatOf(gd, MiroId), Me)
            .WaitText()
            .EditionDialog(9, 3, 18, 3, ListKeys)
            .HideWindow();
        gd.forwardNext = true;
    }

    private void AskAboutTheRoles(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        int vesa = SeatOf(gd, VesaId);
        var s = Scene(sd, ad);
        if (ad.mainP == Me)
            s.At(1).Say(11, -1, Me, vesa, Line.W | Line.C)
                .AtCurrent().Say(12, 0, vesa, Me);
        else
            s.AtCurrent().Say(13, 3, vesa, Me, Line.N);
        s.WaitText().EditionDialog(14, 3, 19, 3, ListKeys).HideWindow();
        gd.forwardNext = true;
    }

    /// <summary>Vesa answered her own question: her trust in the player and her friendship drop.</summary>
    private static void VesaLeftToAnswer(ref scenarioData _, ref actionData ad)
    {
        var gd = Data.gd;
        int vesa = SeatOf(gd, VesaId);
        if (ad.mainP == Me || !gd.IsSeat(vesa)) return;
        gd.ChangeInsideTrust(vesa, Me, -0.3f);
        gd.ChangeFriend(vesa, Me, -0.5f, false);
    }

    private static void Closing(SceneKit s)
    {
        var gd = Data.gd;
        s.Music("bgm01", 2.5f, 1f)
            .AtNext().Say(16, 0, SeatOf(gd, DovanId), Nobody, Line.W)
            .AtNext().Say(17, 6, SeatOf(gd, DrethmoorId), Nobody);
    }
}
