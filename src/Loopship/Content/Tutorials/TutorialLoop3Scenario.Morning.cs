/*
 * Plays loop 3's first morning as a chain of actions, which SetParam registers with the flags that
 * order them. LoopStart moves the game to gs_MorningScene and shows the loop screen, Quarrel
 * follows, the player may then choose Retort, and OthersSpeak runs with or without it before
 * ToDiscussion opens the discussion. The Select methods decide whether an action may run by
 * filling in its actionData, and the scene methods queue lines on a SceneKit. The scenes read
 * Fenna's and Drethmoor's seats from the record as s.P and s.T, so the cast must be dealt first.
 */
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// The first morning: the loop-start screen, Drethmoor's quarrel at the console, the player's retort or the others'
// replies, and the first lesson before the discussion.
public partial class TutorialLoop3Scenario
{
    private const uint Black = 0x000000FF;
    private static ScriptParser Sp => Data.sp ?? throw new InvalidOperationException("the third loop's scenes need the script runner");
    private static int Day => G.baseData.day;
    private static int Phase => G.baseData.phase;
    /// <summary>
    /// Seats are dealt anew by the cast while character ids stay fixed, so a seat is looked up when
    /// needed and not kept.
    /// </summary>
    private static int Seat(int charaId) => TutorialLoop1Scenario.SeatOf(G, charaId);

    /// <summary>The record owns the scene state on the first day's first phase.</summary>
    private static bool OwnsFirstPhase(in scenarioData sd) => (sd.flg & sof_StateOwner) != 0 && Day <= 1 && Phase == 0;

    // ---- 1: the loop-start screen ----------------------------------------------------------------------------------

    private static void FirstMorningSelect(ref scenarioData _, ref actionData ad)
    {
        if (Day == 1) ad.power = 1f;
    }

    private void LoopStart(ref scenarioData sd, ref actionData _)
    {
        // The quarrel, retort and reply actions are registered for gs_MorningScene alone, so none
        // of them could be chosen without this switch.
        G.SetState(gs_MorningScene, ref sd);
        Scene(sd)
            .Load("base_bg").WaitLoad()
            .Load("loop").WaitLoad()
            .Se("se_noiseA")
            .Step(static _ =>
            {
                // The loop screen goes up under a black cover at 50000, and fading that cover away
                // reveals it. Both cross fades use 50001, so the first waits to finish before the
                // second starts.
                Sp.SetColorScreen(Black, 50000);
                Sp.SetScreen(Setting.Screen.s_Loop, 0, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(new uint[] { 50000 }, 50001, 0.1f, type: 7, wait: true)
            .LoadPlace(5).WaitLoad()
            .Wait(2f)
            .Se("se_noiseB")
            .CrossFade(new uint[] { 0 }, 50001, 0.2f, type: 7)
            .Step(static _ =>
            {
                // The ordinary screens are put back while the loop screen's copy is still fading
                // at 50001. The closing WaitFade holds the scene until that is over.
                var sp = Sp;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Unload("base_bg").Unload("loop")
            .WaitFade(true, true, 50001);
    }

    // ---- 2: the quarrel ------------------------------------------------------------------------------------------------

    private static void QuarrelSelect(ref scenarioData sd, ref actionData ad)
    {
        // Returning here leaves power and the seats as they came in, so the action makes no bid
        // outside the first phase.
        if (!OwnsFirstPhase(sd)) return;
        ad.mainP = sd.mainP;
        ad.targetP = sd.targetP;
        ad.power = 1f;
    }

    private static void Quarrel(SceneKit s)
    {
        int fenna = s.P, dreth = s.T, miro = Seat(MiroId), dovan = Seat(DovanId);
        s.Wait(0.5f)
            .At(2).Say(3, 0, miro, Nobody, W)
            .At(0).Say(4, 4, dreth, Nobody)
            .Music("bgm02").TextWait()
            .At(2).Say(5, 5, fenna, dreth, W)
            .Show(dreth, 5, 0)
            .At(-1).Say(6, -1, Me, Nobody, W | C)
            .At(1).Say(7, 1, dovan, dreth, W)
            .At(0).Say(8, 2, dreth, dovan);
    }

    // ---- 3: the player's retort ------------------------------------------------------------------------------------------

    private static void RetortSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsFirstPhase(sd)) return;
        // Bit 0 stands for the player's seat. With power 0 the retort makes no bid of its own and
        // is left to the player's choice.
        ad.canPlayUser = 1;
        ad.targetP = sd.targetP;
        ad.power = 0f;
    }

    private static void Retort(SceneKit s)
        => s.At(0).Say(10, 5, Me, s.T, W | C)
            .Say(11, 5, s.T, Me);

    /// <summary>
    /// Runs after the retort. RetortSelect sets no mainP, so both seats are checked before
    /// Drethmoor's friendship drops by 0.2 and his love toward the player by 0.05.
    /// </summary>
    private static void RetortCools(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int dreth = sd.targetP;
        if (!gd.IsSeat(dreth) || !gd.IsSeat(ad.mainP)) return;
        gd.ChangeFriend(dreth, ad.mainP, -0.2f, false);
        gd.ChangeLove(dreth, Me, -0.05f);
    }

    // ---- 4: the others speak, the first lesson -----------------------------------------------------------------------------

    private static void OthersSpeak(SceneKit s)
    {
        int dreth = s.T;
        s.At(1).Say(13, 5, Seat(IkoId), dreth, W)
            .At(2).Say(14, 5, Seat(VesaId), dreth, W)
            .At(0).Say(15, 3, dreth, Nobody, W)
            .At(1).Say(16, 0, Seat(MiroId), Nobody, W)
            .At(2).Say(17, 6, s.P, Nobody, W)
            .Notice(18, 3);
        // This action is registered without forceForward, unlike the quarrel, so the scene asks
        // for the advance itself.
        G.forwardNext = true;
    }

    /// <summary>
    /// Leaving gs_MorningScene also shuts out the morning's remaining actions, since they are
    /// registered for that state only.
    /// </summary>
    private void ToDiscussion(ref scenarioData sd, ref actionData _)
    {
        var s = Scene(sd).Music("bgm01", 2f);
        G.SetState(gs_Discussion, ref sd);
        s.HideWindow().Camera(-1);
    }
}
