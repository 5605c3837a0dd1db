using Loopship.Core;
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

// The after-vote scene of the scene kit: a scenario's own scene in place of the after-vote's way to the night once the
// vote has put someone into cold sleep. See SceneKit.cs for the guide.
public partial class ScenarioContents
{
    /// <summary>The after-vote scene's record masks: the engine's second pass at a phase's start, nothing else of the phase.</summary>
    public const ulong AfterVoteNeeds = af_First | af_Retry, AfterVoteForbids = 0x7FFFFFFFFFFFFFFCUL;

    /// <summary>
    /// The after-vote scene: in <c>gs_VoteDecided</c>, in the engine's second pass at the start of a phase (when nothing
    /// else was chosen: after the last words and the farewells, where the after-vote scenario's own cold sleep plays),
    /// this action outranks that cold sleep while <paramref name="when"/> holds. The player's own plea leaves its mark in
    /// the chain word, which this action refuses, so after it the ordinary cold sleep plays. At the phase's end (the
    /// vote's freezes done) it enters <c>gs_VoteScene</c> with its record as owner and stages <paramref name="room"/> (the
    /// kit bound to the record), typically <see cref="SceneKit.ColdSleepRoom"/>: the scene's own actions then play in
    /// <c>gs_VoteScene</c>, the last of them going to the night.
    /// </summary>
    protected ActionContents AfterVoteScene(int label, SceneGate when, Action<SceneKit> room)
    {
        ArgumentNullException.ThrowIfNull(when);
        ArgumentNullException.ThrowIfNull(room);
        return Act(States(GameData.gs_VoteDecided), label: label, needs: AfterVoteNeeds, forbids: AfterVoteForbids, sets: 0,
            clears: af_First, priority: 10000, forceForward: true,
            select: (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                if (!when(sd)) return;
                ad.canPlayUser = 0;
                ad.power = 10000f;
                ad.mainP = Nobody;
                ad.targetP = Nobody;
                ad.type = 0;
            },
            finAtHere: (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                IntoVoteScene(ref sd);
                room(Scene(sd));
            });
    }

    /// <summary>
    /// The vote's own scene begins: the engine refills the candidates and recalculates hate and role biases at its next
    /// cycle, and the record owns <c>gs_VoteScene</c>. With <paramref name="goOn"/> the next selection does not wait for
    /// the player's go-ahead.
    /// </summary>
    public static void IntoVoteScene(ref GameData.scenarioData sd, bool goOn = false)
    {
        var gd = Data.gd;
        gd.clearKouho = true;
        gd.recalHY = true;
        gd.SetState(GameData.gs_VoteScene, ref sd);
        if (goOn) gd.forwardNext = true;
    }
}

public sealed partial class SceneKit
{
    private static readonly uint[] DayLayers = { 0, Portraits, WindowLayer }, ColdSleepCover = { 50001 };

    /// <summary>
    /// The cold-sleep room in place of the after-vote's way to the night: the music sinks to <paramref name="music"/>
    /// over <paramref name="musicSeconds"/> at once, the day's layers fade away over <paramref name="fade"/>, the place
    /// <paramref name="place"/> is loaded under the cover, and the ordinary cold-sleep scene plays for each person the
    /// day's vote put to sleep. The scene's next steps open the place's screens.
    /// </summary>
    public SceneKit ColdSleepRoom(byte place = 9, float music = 0.2f, float musicSeconds = 1.5f, float fade = 0.6f)
    {
        var sp = Sp;
        sp.m_soundManager?.FadeBgm(-1f, music, musicSeconds, false, -1);
        CrossFade(DayLayers, ColdSleepCover[0], fade).UnloadPlace().LoadPlace(place)
            .WaitFade(true, true, ColdSleepCover).WaitLoad();
        sp.ShowColdDialogue();
        return this;
    }
}
