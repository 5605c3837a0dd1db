using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Story;

/// <summary>
/// The full-cast loop after the first loop without a Kelmir, once per save: at the next loop set-up the story casts all
/// fifteen with three Kelmir (the player and Miro fixed, no role forced), takes the first morning over (day counter 0,
/// the loop screen breaking up) and Miro asks the player four questions over a chain of pictures. The player answers
/// by the commands offered; passing makes her ask again (at the third question her side's answer plays). At the end
/// the pictures seen enter the gallery, three of the answers raise her love toward the player, the story is finished
/// and completed, and the loop ends into the next set-up.
/// </summary>
public partial class MainWithoutKafterScenario : FullCastStory
{
    /// <summary>The gallery event of the pictures.</summary>
    public const int GalleryEvent = 20;

    /// <summary>Miro's love toward the player for each of the three answers that please her.</summary>
    public const float LoveRise = 0.05f;

    public override void SetParam(int sid)
    {
        // 0 and 1: everyone aboard with three Kelmir, the first morning taken over.
        FullCastOpening(sid, priority: -20000, sheet: 1, pos: 1);

        // 2 to 15: the chain over bits 1 to 7 in the first phase of the scene.
        Act(States(gs_MorningScene), label: 2, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true, select: StoryScene, scene: FirstQuestion,
            after: static () => Gallery(0, 1, 2, 3, 4));
        Repeat(label: 9, needs: 0x2, row: 10);
        Answer(label: 11, needs: 0x2, sets: 0x4, scene: AnswerA, gallery: [5], love: true);
        Answer(label: 15, needs: 0x2, sets: 0x4, scene: static s => FirstAnswer(s, 16, false), gallery: [6, 5]);
        Answer(label: 21, needs: 0x2, sets: 0x4, scene: static s => FirstAnswer(s, 22, true), gallery: [6, 5]);
        Act(States(gs_MorningScene), label: 27, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0,
            select: StoryScene, scene: InvertedPicture);
        Repeat(label: 29, needs: 0x8, row: 30);
        Answer(label: 31, needs: 0x8, sets: 0x10, scene: SecondA, gallery: [8], love: true);
        Answer(label: 34, needs: 0x8, sets: 0x10, scene: SecondB, gallery: [7, 8]);
        Act(States(gs_MorningScene), label: 38, needs: 0x10, forbids: ~0x1EUL, sets: 0x20, clears: 0,
            select: StoryScene, scene: ThirdQuestion);
        Answer(label: 40, needs: 0x20, sets: 0x40, scene: static s => ThirdAnswer(s, 41, false), gallery: [9, 10], love: true);
        Answer(label: 44, needs: 0x20, sets: 0x40, scene: static s => ThirdAnswer(s, 45, true), gallery: [9, 10], alsoPower: true);
        Repeat(label: 48, needs: 0x40, row: 49);
        Answer(label: 50, needs: 0x40, sets: 0x80, scene: LastAnswer, gallery: [11, 12, 13, 14],
            complete: true, finish: EndStoryLoop);
    }

    private static void Gallery(params int[] scenes)
    {
        var gd = Data.gd;
        foreach (int s in scenes) gd.RegMemEvent(GalleryEvent, s, 0, false);
    }

    /// <summary>
    /// Miro asks again (the engine's pick when the player goes on without a command): the flags stay, so the same
    /// question stands. The list of actions done stays bounded: a repeat that follows a repeat takes the other's place,
    /// so an answer given before is never dropped and its after-effect runs.
    /// </summary>
    private void Repeat(int label, ulong needs, int row)
    {
        int sid = id;
        Act(States(gs_MorningScene), label: label, needs: needs, forbids: ~(needs | (needs - 1) & ~af_First), sets: 0, clears: 0,
            select: StoryScene,
            scene: s =>
            {
                DropRepeatBefore(sid);
                s.Wait(0.2f).At(1).Say(row, 0, s.P, Me, None, Me);
            });
    }

    /// <summary>Every bit of the action word but those of a chain step's question (the first action's bit aside).</summary>
    private static ulong Chain(ulong needs) => ~((needs | (needs - 1)) & ~af_First);

    /// <summary>The action indices of Miro's repeats.</summary>
    private static readonly int[] Repeats = { 3, 8, 14 };

    /// <summary>
    /// Drops the last entry of the phase's actions done when it is one of this story's repeats (an entry names the
    /// open record's slot, not the scenario id).
    /// </summary>
    private static void DropRepeatBefore(int sid)
    {
        var gd = Data.gd;
        var did = gd.actionsDid;
        if (did.Count == 0) return;
        var last = did[^1];
        if ((uint)last.scenarioNum < (uint)gd.sceOn.Count && gd.sceOn[last.scenarioNum].id == sid
            && Array.IndexOf(Repeats, last.id) >= 0) did.RemoveAt(did.Count - 1);
    }

    /// <summary>
    /// One of the player's answers, offered as a command under its label (never the engine's own pick unless
    /// <paramref name="alsoPower"/>: then it is also what plays when the player goes on); its after-effect registers
    /// the gallery scenes and, for <paramref name="love"/>, raises Miro's love toward the player.
    /// </summary>
    private void Answer(int label, ulong needs, ulong sets, Action<SceneKit> scene, int[] gallery, bool love = false,
        bool alsoPower = false, bool complete = false, Action? finish = null)
        => Act(States(gs_MorningScene), label: label, offered: true, needs: needs, forbids: Chain(needs), sets: sets, clears: 0,
            select: alsoPower ? MiroSideAnswer : PlayerAnswer, scene: scene,
            doAfter: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                Gallery(gallery);
                if (love) gd.ChangeLove(ad.targetP, 0, LoveRise);
                if (complete) ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: finish);

    private static void PlayerAnswer(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsStoryPhase(sd)) return;
        ad.power = 0f;
        ad.targetP = sd.mainP;
    }

    private static void MiroSideAnswer(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsStoryPhase(sd)) return;
        ad.power = 1f;
        ad.targetP = sd.mainP;
        ad.mainP = sd.mainP;
    }
}
