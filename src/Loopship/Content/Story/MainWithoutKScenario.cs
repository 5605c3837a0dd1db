using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Story;

/// <summary>
/// Every later loop without a Kelmir, once the first such loop was told and until the full cast's loop of all notes
/// was played: right after the first morning's own first action Miro meets the player in the corridor (day counter 0),
/// the player answers with one of two commands or lets her speak, the morning cracks into static and a white-out, and
/// after the closing dialog the loop ends into the next set-up. It is never completed, so it plays again in each such
/// loop; Miro's love toward the player drops once per save at the first command.
/// </summary>
public class MainWithoutKScenario : ScenarioContents
{
    public const int Miro = MainWithoutKfirstScenario.Miro;
    public const byte Corridor = MainWithoutKfirstScenario.Corridor;
    public const string Portrait = "p11a";

    /// <summary>The bit of the scenario's own word that marks Miro's love already dropped in this save.</summary>
    public const ushort LoveDropped = 0x200;

    /// <summary>Story bits 30 and 38: the first story told, the full cast's loop of all notes not yet played.</summary>
    private const ulong Gate = saf_MainFirstDone | saf_KelmMaxDone;

    private static readonly uint[] L0_20 = { 0, SceneKit.Portraits }, StoryCover = { SceneKit.StoryCover };

    public override void SetParam(int sid)
    {
        MorningStoryHeader(sid);
        UseText(static rs => rs.scenarioWithoutText, sheet: 0, pos: 1, always: V);

        // 0: the morning taken over: the corridor with Miro under black.
        StoryTakeover(label: 0, opening: static s => s.LoadPlace(Corridor).WaitLoad().Load(Portrait).WaitLoad()
            .StoryMorning(1.2f, endFrame: false, type: 0, seat: s.P, face: 2, screens: static () =>
            {
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.ChangeCharaTexture((uint)Miro, Portrait, 10, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            }));

        // 1: Miro's opening line; the player answers next.
        Act(States(gs_MorningScene), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true, select: StoryScene,
            scene: static s => s.Say(2, 0, s.P, Me));

        // 2: the player's first command (never the engine's own pick).
        Act(States(gs_MorningScene), label: 3, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsStoryPhase(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            scene: static s => s.Say(4, 0, Me, s.P, W | C).Say(5, 5, s.P, Me, W, Me).Say(6, 3, s.P, Me, N),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(12, 2, 3, true);
                gd.RegMemEvent(12, 2, 5, true);
                var ind = gd.baseData.sce_ind_flg;
                if ((ind[sd.id] & LoveDropped) != 0) return;
                gd.ChangeLove(sd.mainP, 0, -0.1f);
                ind[sd.id] |= LoveDropped;
            });

        // 3: the player's second command, or Miro going on by herself.
        Act(States(gs_MorningScene), label: 7, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsStoryPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.mainP;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad);
                if (ad.mainP == Me) s.Say(8, 0, Me, sd.mainP, W | C).Say(9, 1, sd.mainP, Me);
                else s.Say(10, 1, sd.mainP, Me);
            });

        // 4: the static, the white-out and the closing dialog; then the loop ends.
        Act(States(gs_MorningScene), label: 11, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0,
            select: StoryScene, scene: Static,
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(12, 2, 3, true);
                gd.RegMemEvent(12, 2, 6, true);
                gd.RegMemEvent(12, 2, 7, true);
            },
            finish: EndStoryLoop);
    }

    /// <summary>Day 1 of a loop without a Kelmir with Miro aboard, the first story told and the full cast's not yet played.</summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        return img.day == 1 && gd.personFromId[Miro] >= 0 && (img.sce_all_flg & Gate) == saf_MainFirstDone
               && img.yakuNum[(int)Setting.Yakuwari.y_Ravud] == 0;
    }

    /// <summary>The base opening; then the loop is the story's.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_LoopOwned;
        return true;
    }

    private static void Static(SceneKit s)
    {
        int miro = s.P;
        s.Say(12, 0, miro, Me, W | N, Me).Se("se_noiseB", 1f)
            .Cover(0x000000FFu, SceneKit.StoryCover, endFrame: false)
            .Hide().Show(miro, 3, 1)
            .Clip(L0_20, new Vector4(120f, 40f, 720f, 405f), 0f, 1f)
            .CrossFade(StoryCover, SceneKit.StoryFade, 0.2f, 7, wait: true, removeFrom: true, skip: true)
            .Say(13, 3, miro, Me, N | C, Me)
            .Music("bgm08", 3f, 0.5f)
            .TextWait()
            .Say(14, 2, miro, Me, W | N).Se("se_noiseB", 1f)
            .Cover(0x000000FFu, SceneKit.StoryCover, endFrame: false)
            .Hide().Show(miro, 7, 1)
            .Clip(L0_20, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f)
            .CrossFade(StoryCover, SceneKit.StoryFade, 0.2f, 7, wait: true, removeFrom: true, skip: true)
            .Say(15, 7, miro, Me, W | N | C)
            .Wait(0.2f)
            .Say(16, 6, miro, Me, W | N)
            .StopMusic().Se("se_noiseB_03", 1f)
            .WhiteOut(endFrame: false)
            .Remove(0).Remove(SceneKit.Portraits).Remove(SceneKit.WindowLayer).UnloadPlace().Unload(Portrait)
            .Wait(2.4f).StopSe()
            .ClosingDialog(17);
        Data.gd.forwardNext = true;
    }
}
