using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

/// <summary>
/// The last tutorial loop: the first loop set up once the bug has been introduced, unless another tutorial, a story or
/// an event holds that loop (then a later one). All fifteen aboard with every role in play, the player crew; the loop
/// opens on Miro at the main console, Miro talks the whole crew through what a loop with every role asks of them,
/// tells the player their role and the tutorial ends (its achievement). The rest is an ordinary loop; when the
/// scenario closes at the result the loop after the bug's introduction is marked done and never opens again.
/// </summary>
public class TutorialAfterBugScenario : TutorialFrame
{
    public const int MiroId = 11, DovanId = 3, DrethmoorId = 5, PyrelId = 8, CalderId = 9, LuNetId = 13, IkoId = 2,
        FennaId = 4, ArdoId = 10;

    public static readonly Cast FullCast = new(
        People: [0, MiroId, 1, IkoId, DovanId, FennaId, DrethmoorId, 6, PyrelId, ArdoId, 14, 12, LuNetId, 7, CalderId],
        Kelmir: 3,
        Roles: [(Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Kyojin, 1), (Y.y_Reibai, 1), (Y.y_Lover, 2), (Y.y_Fox, 1)],
        Forced: [(0, Y.y_Murabito)]);

    private const Line W = Line.W, N = Line.N, C = Line.C, V = Line.V;

    /// <summary>Miro's morning talk to the whole crew, up to the first message box.</summary>
    private static readonly SceneKit.Beat[] Gathering =
    [
        new(3, 0, MiroId, -1, 1, W),
        new(4, 1, DovanId, MiroId, 2, W),
        new(5, 0, MiroId, -1, 1, W),
        new(6, 5, MiroId, -1, 1, W | N),
        new(7, 4, DrethmoorId, MiroId, 0, W),
        new(8, 5, PyrelId, DrethmoorId, 1, W),
        new(9, 2, CalderId, MiroId, 2, W),
        new(10, 5, MiroId, -1, 1, W),
        new(11, 0, MiroId, -1, 1, W | N),
        new(12, 4, LuNetId, MiroId, 0, W),
        new(13, 0, MiroId, -1, 1, W),
        new(14, 3, IkoId, MiroId, 2, W),
        new(15, 5, MiroId, IkoId, 1, W),
        new(16, 5, MiroId, -1, 1, W | N | C),
        new(17, 0, FennaId, MiroId, 2, W),
        new(18, 0, MiroId, -1, 1, W),
        new(19, 1, ArdoId, -1, 0, W),
    ];

    /// <summary>Miro's last words to the player, after the box.</summary>
    private static readonly SceneKit.Beat[] ToThePlayer =
    [
        new(21, -1, MiroId, 0, 2, W | N | C | V),
        new(22, 6, MiroId, 0, 2, W),
        new(23, 1, MiroId, 0, 2, W, Named: true),
    ];

    public override void SetParam(int sid)
    {
        FrameHeader(sid);
        // 0: all fifteen, every role, the player crew.
        Casting(FullCast);
        // 1: the loop card, then Miro at the main console.
        MorningHook((ref scenarioData sd, ref actionData _) => StandardOpening(ref sd, 5, screensEndFrame: false, MiroId, 0));
        // 2: the gathering, the player's role, the tutorial's end; into the discussion.
        Act(States(gs_MorningScene), label: 2, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (OwnsFirstPhase(sd)) ad.power = 1f;
            },
            scene: TheGathering,
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.sp.PlayBgmInScript("bgm01", 2f, 1f, -1, true);
                Data.gd.SetState(gs_Discussion, ref sd);
            });
    }

    private static void TheGathering(SceneKit s)
    {
        s.Music("bgm03", 3.5f, 1f).Wait(0.5f)
            .Lines(Gathering)
            .FadeMusic(-1f, 0.4f, 1f)
            .Camera(-1)
            .Notice(20, 3)
            .WaitCamera(true, 0, SceneKit.Portraits)
            .Lines(ToThePlayer)
            .Camera(-1)
            .NoticeWith(24, 1, RoleName(Data.gd.chara[0].i_yaku))
            .Do(static () => Data.sp.m_gameLogManager?.CheckTrophy(Loopship.Save.GameLogManager.TROPHY_ID_TUTOLIALEND), endFrame: false);
        Data.gd.forwardNext = true;
    }
}
