using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

// Night 1, the free time's second phase: Vesa in the dining room, told in event pictures; the player's answers, her
// story, the engineer's aim, and on into the night's choices.
public partial class TutorialLoop2Scenario
{
    /// <summary>The dining-room picture and its overlay.</summary>
    public const string DiningPicture = "ive001_2", DiningOverlay = "ive001_2_1";

    /// <summary>Vesa's story: the first picture and its overlays, the second picture and its overlay.</summary>
    public static readonly string[] StoryPictures =
        { "ive001_1", "ive001_1_1", "ive001_1_2", "ive001_1_4", "ive001_1_5", "ive001_1_6" };

    public const string MemoryPicture = "ive001_0", MemoryOverlay = "ive001_0_2";

    private static readonly Vector2 StoryCorner = new(195.75f, 0f);

    private static readonly uint[] StoryKeys = { 0, 10, 20, 40, 50, 60 };

    /// <summary>The first story picture with its first <paramref name="count"/> sprites, the given ones shown.</summary>
    private static SceneKit StoryPicture(SceneKit s, int count, uint cover, params uint[] shown)
    {
        var sprites = new SceneKit.Overlay[count];
        for (int k = 0; k < count; k++)
            sprites[k] = new SceneKit.Overlay(StoryPictures[k], StoryKeys[k], k == 0 ? null : StoryCorner);
        return s.EventPicture(0, sprites, shown, endFrame: true, cover: cover);
    }

    /// <summary>Phase 1 of night 1.</summary>
    private static bool WithVesaTonight => Day1(1);

    /// <summary>
    /// The person put to cold sleep today: the first seat from 1 up frozen with today's day; -1 when nobody was (a vote
    /// that froze nobody).
    /// </summary>
    public static int FrozenToday(GameData gd)
    {
        var img = gd.baseData;
        int n = Math.Min(Math.Min((int)img.totalNum, gd.chara.Count), img.shokeiList.Length);
        for (int s = 1; s < n; s++)
            if (gd.chara[s].doa == (int)Setting.Doa.doa_Shokei && img.shokeiList[s] + 1 == img.day) return s;
        return -1;
    }

    // ---- 29: Vesa's event picture ------------------------------------------------------------------------------------

    private static void VesaSceneSelect(ref scenarioData _, ref actionData ad)
    {
        if (!WithVesaTonight) return;
        ad.power = 1f;
        ad.mainP = Me;
        ad.targetP = Vesa;
        ad.type = 0;
    }

    private static void VesaInTheDiningRoom(SceneKit s)
    {
        int vesa = Vesa;
        s.At(1).Say(111, -1, Me, Nobody, W | N | C, vesa)
            .At(2).Say(112, -1, Guide, Nobody, N | C)
            .Load(DiningPicture).WaitLoad().Load(DiningOverlay).WaitLoad()
            .WaitText().HideWindow()
            .FadeMusic(-1f, 0f, 2f, stop: true)
            .Say(113, -1, Guide, Nobody, W | N | C)
            .Se("se_jidoudoa")
            .EventPicture(0, new SceneKit.Overlay[] { new(DiningPicture, 0), new(DiningOverlay, 10, new Vector2(187.5f, 0f)) },
                new uint[] { 0 }, endFrame: true, cover: 29)
            .CrossFade(Layer29, 30, 1.2f)
            .WaitFade(true, true, 30)
            .Wait(1f)
            .Music("bgm06")
            .CrossFade(Back, 30, 0.8f, removeFrom: false)
            .Sprite(0, 10, true)
            .WaitFade(true, true, 30)
            .At(2).Say(114, -1, vesa, Nobody, N | C);
    }

    // ---- 30 to 32: the player's answer -------------------------------------------------------------------------------

    /// <summary>An answer to Vesa: a command (power 0) or the default drawn one, naming today's frozen person.</summary>
    private static ActionContents._SelectUser AnswerVesa(float power) => (ref scenarioData _, ref actionData ad) =>
    {
        if (!WithVesaTonight) return;
        ad.power = power;
        ad.targetP = Vesa;
        ad.counterP = FrozenToday(G);
        if (power > 0f) ad.mainP = Me;
    };

    /// <summary>
    /// Vesa's last words of the answer: about today's frozen person, or, when the vote froze nobody, the row for a day
    /// with the pods empty.
    /// </summary>
    private static SceneKit AboutTheFrozen(SceneKit s, int row, int emptyRow, Line flags)
        => s.Counter >= 0 ? s.Say(row, -1, Vesa, Me, flags, s.Counter) : s.Say(emptyRow, -1, Vesa, Me, flags);

    /// <summary>The picture's overlay fades away under a kept fade.</summary>
    private static SceneKit OverlayAway(SceneKit s)
        => s.CrossFade(Back, 30, 0.4f, removeFrom: false).Sprite(0, 10, false).WaitFade(true, true, 30);

    private static void AskAboutTheVote(SceneKit s)
    {
        int vesa = Vesa;
        s.Wait(0.1f, false).At(1).Say(116, -1, Me, vesa, W | N | C, vesa);
        OverlayAway(s).Say(117, -1, vesa, Me, W | N | C);
        AboutTheFrozen(s, 118, 205, N | C);
    }

    private static void MakeHerADrink(SceneKit s)
    {
        int vesa = Vesa;
        s.Wait(0.1f, false).At(1).Say(120, -1, Me, vesa, W | N | C, vesa).Say(121, -1, vesa, Me, W | N | C);
        OverlayAway(s);
        AboutTheFrozen(s, 122, 206, N | C);
    }

    private static void VoskSpeaksForYou(SceneKit s)
    {
        int vesa = Vesa;
        s.Wait(0.1f, false).GuideVoice(35, endFrame: true, resetCamera: false)
            .At(1).Say(124, -1, Guide, vesa, W | N | C, Me);
        OverlayAway(s).Say(125, -1, vesa, Nobody, W | N | C);
        AboutTheFrozen(s, 126, 207, N | C).Remove(35);
    }

    // ---- 33 to 36: Vesa's story, the player's answers, the end of the scene -------------------------------------------

    private static void VesaStorySelect(ref scenarioData _, ref actionData ad)
    {
        if (!WithVesaTonight) return;
        ad.power = 1f;
        ad.mainP = Vesa;
    }

    private static void VesasStory(SceneKit s)
    {
        int vesa = Vesa;
        s.CrossFade(Back, 30, 0.4f).Unload(DiningPicture).Unload(DiningOverlay);
        foreach (var t in StoryPictures) s.Load(t).WaitLoad();
        s.WaitFade(true, true, 30);
        StoryPicture(s, 3, 29, 0, 10)
            .CrossFade(Layer29, 30, 0.4f).WaitFade(true, true, 30)
            .At(1).Say(128, -1, vesa, Nobody, W | N | C)
            .CrossFade(Back, 30, 0.4f, removeFrom: false).Sprite(0, 10, false).Sprite(0, 20, true)
            .Load(MemoryPicture).WaitLoad().Load(MemoryOverlay).WaitLoad()
            .WaitFade(true, true, 30)
            .Say(129, -1, vesa, Nobody, W | N | C)
            // the ship's voice comes in, and the next frame the story's first picture begins to fade
            .OpenScreen(Setting.Screen.s_VoskMes, 35, endFrame: true)
            .CrossFade(Back, 30, 0.4f)
            .EventPicture(10, new SceneKit.Overlay[] { new(MemoryPicture, 0), new(MemoryOverlay, 20, new Vector2(198.75f, 54.75f)) },
                new uint[] { 0, 20 }, endFrame: true)
            .WaitFade(true, true, 30)
            .Say(130, -1, Guide, vesa, W | N | C)
            .Say(131, -1, Guide, vesa, W | N | C)
            .Say(132, -1, Guide, vesa, W | N | C)
            .Remove(35)
            .CrossFade(Layer10, 30, 0.4f);
        StoryPicture(s, StoryPictures.Length, 0, 0, 50)
            .WaitFade(true, true, 30)
            .Say(133, -1, vesa, Me, N | C);
    }

    private static void VesasStoryGallery()
    {
        Gallery(1, 1, 2, 4);
        Gallery(2, 2);
    }

    private static void AnswerVesaStory(ref scenarioData _, ref actionData ad)
    {
        if (!WithVesaTonight) return;
        ad.power = 0f;
        ad.targetP = Vesa;
    }

    private static void AnswerTheStory(SceneKit s, int mine, uint overlay, int reply)
    {
        int vesa = Vesa;
        s.Wait(0.1f, false).At(1).Say(mine, -1, Me, vesa, W | N | C)
            .SwapOverlay(0, 50, overlay)
            .Say(reply, -1, vesa, Me, N | C);
    }

    private static void VesaSceneEndSelect(ref scenarioData _, ref actionData ad)
    {
        if (!WithVesaTonight) return;
        ad.power = 1f;
        ad.mainP = Me;
        ad.targetP = Vesa;
    }

    private static void VesaSceneEnds(SceneKit s)
    {
        int vesa = Vesa;
        s.CrossFade(Back, 30, 0.8f)
            .EventPicture(10, new SceneKit.Overlay[] { new(MemoryPicture, 0) }, new uint[] { 0 }, endFrame: true)
            .WaitFade(true, true, 30)
            .At(1).Say(141, -1, vesa, Nobody, W | N | C)
            .GuideVoice(35, endFrame: true, resetCamera: false, wait: 0.2f)
            .Say(142, -1, Guide, Nobody, W | N | C, Me)
            .FadeMusic(-1f, 0.2f, 1.5f)
            .CrossFade(Layer10, 30, 1f, type: 4)
            .Unload(MemoryPicture).Unload(MemoryOverlay)
            .WaitFade(true, true, 30)
            .Wait(0.5f)
            .Say(143, -1, vesa, Me, W | N | C, Me);
        StoryPicture(s, StoryPictures.Length, 29, 0, 40)
            .CrossFade(Layer29, 30, 0.3f).WaitFade(true, true, 30)
            .FadeMusic(-1f, 1f, 2f)
            .Say(144, -1, vesa, Me, W | N | C)
            .SwapOverlay(0, 40, 20)
            .Say(145, -1, vesa, Me, W | N | C)
            .FadeMusic(-1f, 0f, 2f, stop: true)
            .Wait(0.1f, false)
            .CrossFade(BackAndWindow, 30, 1.5f)
            .Wait(0.3f).Se("se_ashioto_03", 0.7f)
            .Remove(35);
        foreach (var t in StoryPictures) s.Unload(t);
        s.WaitFade(true, true, 30).Wait(1.3f);
        G.forwardNext = true;
    }

    /// <summary>
    /// The scene's pictures in the gallery, then the engineer's suspicion turned on the Kelmir alone. Without an engineer
    /// or a Kelmir in the loop nobody's suspicion moves (no stand-in seat is aimed at).
    /// </summary>
    private static void AimTheEngineer()
    {
        var gd = G;
        Gallery(2, 0);
        Gallery(1, 3);
        int engineer = -1, kelmir = -1;
        for (int s = 0; s < gd.chara.Count; s++)
        {
            if (engineer < 0 && gd.chara[s].i_yaku == (int)Y.y_Uranai) engineer = s;
            if (kelmir < 0 && gd.chara[s].i_yaku == (int)Y.y_Ravud) kelmir = s;
        }
        if (engineer < 0 || kelmir < 0) return;
        gd.ChangeYakuBias(engineer, kelmir, 1f);
    }

}
