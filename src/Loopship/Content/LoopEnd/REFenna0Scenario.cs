using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using O = Loopship.Game.Scenario.SceneKit.Overlay;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Fenna, a Kelmir whose second note the player knows, after the Kelmir beat a human player in a
/// loop cast with more than ten that ran down to six or fewer awake: the guide voice calls the player from the room to
/// the laboratory (place 19, kept afterwards), where Fenna gives her last report over four event pictures and the player
/// learns what she is; three gallery scenes unlock.
/// </summary>
public class REFenna0Scenario : LoopEndScenario
{
    /// <summary>The laboratory, where the scene moves the loop (and leaves it).</summary>
    public const byte Lab = 19;

    /// <summary>The layer of the guide voice's picture.</summary>
    public const uint GuideLayer = 35;

    public override void SetParam(int _id) => Family(123, sheet: 23, priority: -9000, generic: false, selMain: Chara(Fenna), eatMain: 0.15f);

    protected override bool HasScript => true;

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Fenna) &&
        Data.Chara[0].sex == 0 &&
        CharaIs(gd, Fenna, Y.y_Ravud) &&
        gd.baseData.totalNum >= 11 &&
        gd.aliveNum <= 6 &&
        (NotesOf(gd, Fenna) & 4UL) != 0 &&
        Outcome(Ravud.end_KelmirWin);

    private static readonly uint[] Base = { 0 }, BackAndPortraits = { 0, SceneKit.Portraits }, Black40 = { 40 };
    private static readonly uint[] RoomAndGuide = { 0, GuideLayer, SceneKit.WindowLayer };
    private static readonly uint[] Flashed = { 0, 40, SceneKit.WindowLayer };

    private static readonly O[] LabPicture = { new("ive014_0", 0) };

    /// <summary>An event picture alone at layer 0 under a black cover at 40 (to be faded away), in a step that runs on.</summary>
    private static SceneKit Picture(SceneKit s, string texture) => s.EventPicture(0, [new O(texture, 0)], Base, endFrame: false, cover: 40);

    /// <summary>The black cover over a new picture faded away on layer 41, waited for.</summary>
    private static SceneKit Unveil(SceneKit s, float seconds, int type = 0)
        => s.CrossFade(Black40, 41, seconds, type, wait: true, removeFrom: true, skip: true);

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int fenna = s.P;
        s.LoadPlace(6).WaitLoad()
            .Do(static () =>
            {
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_BG, 0, true, false, -1);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true, false, -1);
                sp.SetColorScreen(LoopSteps.Black, LoopEndSteps.SceneCover);
                SceneKit.FadeNow(LoopEndSteps.SceneCover, 0.6f, 0f);
            }, endFrame: false)
            .FadeInWait()
            .Say(2, 2, Me, Nobody, W | N | C | V)
            .GuideVoice(GuideLayer, endFrame: true, resetCamera: false, wait: 0.4f)
            .At(-1).Say(3, -1, Guide, Me, W | N | C | V, Me)
            .At(1)
            .Wait(0.05f, false)
            .Se("se_ashioto_02", 0.7f)
            .CrossFade(RoomAndGuide, LoopEndSteps.ClosingLayer, 0.75f, 4, wait: true, removeFrom: true, skip: true)
            .UnloadPlace()
            .Load("ive014_0")
            .PlaceChange(Lab)
            .WaitLoad()
            .WaitFade(true, false, LoopEndSteps.PlaceChangeCover)
            .Load("ive014_1")
            .Wait(0.6f, false)
            .WaitLoad()
            .StopSe()
            .Se("se_jidoudoa")
            .FromBanner(static () => SceneKit.PutPicture(0, LabPicture, Base))
            .Say(4, 2, fenna, Me, N | C, Me)
            .Music("bgm23", 0.75f, 0.45f)
            .TextWait()
            .CrossFade(Base, LoopEndSteps.ClosingLayer, 0.6f, 0, wait: false, removeFrom: true, skip: true)
            .Unload("ive014_0")
            .WaitFade(true, true, LoopEndSteps.ClosingLayer)
            .Wait(0.4f);
        Picture(s, "ive014_1")
            .OpenScreen(Setting.Screen.s_Chara, SceneKit.Portraits, endFrame: false)
            .Show(fenna, 6, 1)
            .Clip(BackAndPortraits, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f, wait: false);
        Unveil(s, 0.75f)
            .Wait(0.2f)
            .FadeMusic(-1f, 0.55f, 1.2f)
            .Say(5, 6, fenna, Me, W | N | C)
            .FadeMusic(-1f, 0.65f, 1.2f)
            .Say(6, 1, fenna, Me, W | N)
            .FadeMusic(-1f, 0.75f, 1.2f)
            .CrossFade(BackAndPortraits, LoopEndSteps.ClosingLayer, 0.4f, 0, wait: false, removeFrom: true, skip: true)
            .Load("ive014_2").WaitLoad()
            .WaitFade(true, true, LoopEndSteps.ClosingLayer);
        Picture(s, "ive014_2");
        Unveil(s, 0.6f)
            .Say(7, 6, fenna, Me, W | N | C, Me)
            .FadeMusic(-1f, 0.45f, 0.6f)
            .CrossFade(Base, LoopEndSteps.ClosingLayer, 0.4f, 4, wait: false, removeFrom: true, skip: true)
            .Unload("ive014_2")
            .WaitFade(true, true, LoopEndSteps.ClosingLayer)
            .Say(8, 2, Me, Nobody, W | N | C)
            .Wait(0.4f)
            .Say(9, 6, fenna, Me, N | C)
            .Wait(0.6f);
        Picture(s, "ive014_1")
            .OpenScreen(Setting.Screen.s_Chara, SceneKit.Portraits, endFrame: false)
            .Show(fenna, 5, 1)
            .FadeMusic(-1f, 0.75f, 0.25f);
        Unveil(s, 0.25f, 2)
            .TextWait()
            .FadeMusic(-1f, 0f, 3f, true)
            // From here the player knows her, and her lines carry the Kelmir plate.
            .Reveal(fenna, Y.y_Ravud, endFrame: false)
            .Say(10, 1, fenna, Me, W | N)
            .Music("bgm21", 1.2f, 0.45f)
            .Say(11, 6, fenna, Me, W | N)
            .FadeMusic(-1f, 1f, 0.4f)
            .Say(12, 7, fenna, Me, W)
            .CrossFade(BackAndPortraits, LoopEndSteps.ClosingLayer, 0.4f, 0, wait: false, removeFrom: true, skip: true)
            .Unload("ive014_1")
            .Load("ive014_3").WaitLoad()
            .WaitFade(true, true, LoopEndSteps.ClosingLayer)
            .Say(13, 7, fenna, Me, N | C)
            // The last picture comes once the line has typed past its first display line (or has typed, or is gone).
            .WaitLine(0, endFrame: true);
        Picture(s, "ive014_3");
        Unveil(s, 0.25f)
            .TextWait()
            .Wait(0.05f, false)
            .StopMusic()
            .Se("se_noiseB")
            .Cover(LoopEndSteps.White, 40, endFrame: false)
            .CrossFade(Flashed, LoopEndSteps.SceneCover, 0.2f, 7, wait: true, removeFrom: true, skip: true)
            .Unload("ive014_3")
            .Wait(1.8f)
            .ClosingDialog(14, 2)
            .HandBack();
    }

    protected override void AfterPlay(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        gd.RegMemEvent(18, 0, 0, false);
        gd.RegMemEvent(18, 1, 0, false);
        gd.RegMemEvent(18, 2, 0, false);
    }
}
