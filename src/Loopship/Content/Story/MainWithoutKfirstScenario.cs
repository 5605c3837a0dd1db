using System.Numerics;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Story;

/// <summary>
/// The first loop without a Kelmir. On the first morning of a loop that was set up with no Kelmir and with Miro aboard,
/// once the character events are open and before this story was ever told, the story takes the loop over right after
/// the morning's own first action: the day counter reads 0 and five scenes play in a row (the corridor, the dining room,
/// the main console, the corridor again and the infirmary). The first picture reports the achievement of the first loop
/// without a Kelmir. When the player has closed the last scene's dialog the scenes' pictures enter the gallery, the
/// story is finished and completed for good (story bit <see cref="saf_MainFirstDone"/>), and the loop ends without a
/// vote, a night or a result: the next loop is set up.
/// </summary>
public partial class MainWithoutKfirstScenario : ScenarioContents
{
    // Character ids of the people the scenes name.
    public const int Vesa = 1, Iko = 2, Dovan = 3, Fenna = 4, Drethmoor = 5, Wylo = 6, Quorl = 7, Pyrel = 8, Calder = 9,
        Ardo = 10, Miro = 11, Nirel = 12, LuNet = 13, Telvari = 14;

    /// <summary>The corridor, the dining room, the main console and the infirmary.</summary>
    public const byte Corridor = 31, DiningRoom = 7, MainConsole = 5, Infirmary = 11;

    /// <summary>The gallery event of the story's pictures.</summary>
    public const int GalleryEvent = 19;

    /// <summary>Every bit of the action word but the one given.</summary>
    private const ulong AllBut1 = ~af_Done, AllBut0 = ~af_First;

    public override void SetParam(int sid)
    {
        MorningStoryHeader(sid);
        UseText(static rs => rs.scenarioWithoutText, sheet: 2, pos: 1, always: Line.V);

        // 0: the morning taken over, right after the morning's own first action.
        StoryTakeover(label: 0, opening: static s => s.LoadPlace(Corridor).WaitLoad().Wait(0.8f)
            .StoryMorning(0.8f, endFrame: false, type: 6, camera: new Vector4(0f, 40f, 720f, 405f)));

        // 1 to 5: the five scenes, one chain in the first phase of the morning scene.
        Act(States(gs_MorningScene), label: 1, needs: af_First, forbids: AllBut0, sets: af_Done, clears: af_First,
            forceForward: true, select: StoryScene, scene: Corridor1);
        Act(States(gs_MorningScene), label: 10, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0,
            select: StoryScene, scene: DiningRoom2,
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                gd.RegMemEvent(12, 2, 3, true);
            });
        Act(States(gs_MorningScene), label: 36, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0,
            select: StoryScene, scene: Console3);
        Act(States(gs_MorningScene), label: 75, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0,
            select: StoryScene, scene: Corridor4,
            after: static () =>
            {
                var gd = Data.gd;
                for (int scene = 1; scene <= 3; scene++) gd.RegMemEvent(GalleryEvent, scene, 0, false);
                gd.RegMemEvent(5, 2, 5, true);
                gd.RegMemEvent(5, 2, 7, true);
                gd.RegMemEvent(12, 2, 7, true);
            });
        Act(States(gs_MorningScene), label: 91, needs: 0x10, forbids: ~0x1EUL, sets: 0x20, clears: 0,
            select: StoryScene, scene: Infirmary5,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 4, 0, false);
                for (int child = 1; child <= 8; child++) gd.RegMemEvent(GalleryEvent, 4, child, true);
                gd.RegMemEvent(GalleryEvent, 5, 0, false);
                gd.RegMemEvent(GalleryEvent, 6, 0, false);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
                gd.baseData.sce_all_flg |= saf_MainFirstDone;
            },
            finish: EndStoryLoop);
    }

    /// <summary>Day 1 of a loop without a Kelmir, with Miro aboard, before this story was ever told.</summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        return img.day == 1 && gd.personFromId[Miro] >= 0 && (img.sce_all_flg & saf_MainFirstDone) == 0
               && img.yakuNum[(int)Loopship.Core.Setting.Yakuwari.y_Ravud] == 0;
    }

    /// <summary>The base opening (Miro as the main person); then the loop is the story's, and Miro with it.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        TakeTheLoop(gd, gd.sceOn[^1].mainP);
        gd.baseData.sce_flg |= sf_EventRunning;
        return true;
    }

    /// <summary>The loop owned (no other exclusive scenario opens in it) and Miro taken by the story.</summary>
    internal static void TakeTheLoop(GameData gd, int miro)
    {
        gd.baseData.sce_flg |= sf_LoopOwned;
        if (gd.IsSeat(miro))
        {
            var c = gd.chara[miro];
            c.scenarioFlg |= 1;
            gd.chara[miro] = c;
        }
    }
}
