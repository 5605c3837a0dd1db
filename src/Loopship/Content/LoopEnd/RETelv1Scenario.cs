/*
 * Stages a closing scene in which a spoken account is illustrated by four event pictures. SetParam
 * casts Telvari as main person and Vesa as target, although Vesa has nearly all the lines, and
 * both PlayScene and AfterPlay depend on that order. PlayScene alternates pictures and lines on
 * layer 0, using layer 30 for most outgoing views and layer 40 for covers. AfterPlay then
 * registers the pictures and changes the love between the two.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.Scenario.SceneKit;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Telvari and Vesa, both on the crew, after the crew won with a human player.</summary>
public class RETelv1Scenario : LoopEndScenario
{
    /// <summary>
    /// Swapping the two selectors would swap t and vesa in PlayScene and reverse the unequal love
    /// changes in AfterPlay.
    /// </summary>
    public override void SetParam(int _id) => Family(59, sheet: 9, priority: -9000, generic: false, selMain: Chara(Telvari), selTgt: Chara(Vesa), eatMain: 0.15f, eatTgt: 0.15f);

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Vesa) &&
        CharaHuman(gd, Vesa) &&
        Present(gd, Telvari) &&
        CharaHuman(gd, Telvari) &&
        Outcome(Ravud.end_CrewWin);

    /// <summary>
    /// Steps14 and Steps17 are loaded at the head of the chain and unloaded at its end, so a new
    /// name there needs both calls.
    /// </summary>
    private const string Steps14 = "se_ashioto_14", Steps17 = "se_ashioto_17", Cloth = "se_fuku_02";

    protected override bool HasScript => true;

    /// <summary>
    /// Vesa speaks at the main console; event pictures (the first with its overlay) alternate with Vesa's lines, and
    /// Telvari shows once in the variant portrait.
    /// </summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int t = s.P, vesa = s.T;
        s.LoadSound(Steps14).WaitLoad().LoadSound(Steps17).WaitLoad()
            .Announce(2, 1)
            .LoadPlace(5)
            .DialogWait()
            .Wait(0.4f).WaitLoad()
            .SceneScreens(0.8f)
            .Show(vesa, 3, 1)
            .CloseUp()
            .Music("bgm14", 2f, 0.8f)
            .FadeInWait().Wait(0.4f)
            .Say(3, 3, vesa, Nobody, W | N | C | V)
            .Say(4, 5, vesa, Nobody, W | N | V)
            .Se(Steps14)
            .Load(First).Wait(1.2f).WaitLoad()
            .CrossFade(BackAndFront, 30, 0.15f, 4, wait: false, removeFrom: true, skip: true)
            .Load(FirstOverlay)
            .StopSe().StopMusic()
            .Se(Cloth)
            .WaitFade(true, true, 30).WaitLoad()
            .EventPicture(0, WithOverlay, BaseOnly, endFrame: false, cover: 40)
            .FadeTo(40, 1f, 0f, endFrame: true, type: 4, from: 1f)
            .Say(5, 5, vesa, Nobody, N | C)
            .WaitFade(true, true, 40)
            .Music("bgm18", 2f, 0.8f).TextWait()
            .CrossFade(BackOnly, 10, 0.4f, 0, wait: false, removeFrom: false, skip: true)
            .Sprite(0, 1, true)
            .WaitFade(true, true, 10)
            .Say(6, 5, vesa, t, W | N | C)
            .CrossFade(BackOnly, 30, 0.6f, 0, wait: false, removeFrom: true, skip: true)
            .Unload(First).Unload(FirstOverlay).Load(RETelv0Scenario.Variant)
            .WaitFade(true, true, 30).WaitLoad()
            .Do(() =>
            {
                Data.sp.SetScreen(Setting.Screen.s_BG, 0, true, false, -1);
                LoopEndSteps.AltPortrait(Telvari, RETelv0Scenario.Variant);
                // The black must be on layer 40 before the fade from 1 to 0 starts. Show and Clip
                // come next in the chain, while that fade has only begun.
                Data.sp.SetColorScreen(LoopSteps.Black, 40, -1);
                FadeNow(40, 0.6f, 0f, 0, 1f);
            }, endFrame: false)
            .Show(t, 5, 1)
            .Clip(BackAndFront, RETelv0Scenario.Middle, 0f, 1f)
            .WaitFade(true, true, 40).Wait(0.8f)
            .Se(Cloth)
            .CrossFade(BackAndFront, 30, 0.2f, 0, wait: false, removeFrom: true, skip: true)
            .UnloadPlace().Unload(RETelv0Scenario.Variant)
            .WaitFade(true, true, 30).Wait(0.3f)
            .Say(7, -1, Me, Nobody, N | C)
            .WaitText(false).Se(Steps17, 0.75f).TextWait()
            .Load(Second).WaitLoad()
            .FadeMusic(-1f, 1f, 1f)
            .CoverFading(LoopSteps.Black, 40, 1f, 0f, endFrame: false, type: 4, from: 1f)
            .PictureLayer(default, endFrame: true, Second)
            .Load(Third).WaitLoad()
            .WaitFade(true, true, 40).Wait(0.3f)
            .Say(8, 5, vesa, Nobody, W | N | C)
            .CrossFade(BackOnly, 30, 0.6f, 0, wait: false, removeFrom: true, skip: true)
            .PictureLayer(default, endFrame: true, Third)
            .Unload(Second).Load(Fourth)
            .WaitFade(true, true, 30).Wait(0.3f).WaitLoad()
            .Say(9, 5, vesa, Nobody, W | N | C)
            .CrossFade(BackOnly, 30, 0.6f, 0, wait: false, removeFrom: true, skip: true)
            .PictureLayer(default, endFrame: true, Fourth)
            .Unload(Third)
            .WaitFade(true, true, 30).Wait(0.3f).WaitLoad()
            .Say(10, 5, vesa, Nobody, W | N | C)
            .Wait(0.6f).StopSe()
            .ClosingDialog(11, 1)
            .Wait(0.4f)
            .FadeMusic(-1f, 0f, 3.5f, true).StopSe()
            .CrossFade(PictureAndWindow, 30, 1.5f, 0, wait: false, removeFrom: true, skip: true)
            .WaitFade(true, true, 30)
            .Unload(Fourth).UnloadSound(Steps14).UnloadSound(Steps17)
            .Wait(0.5f)
            .HandBack();
    }

    /// <summary>The scene's gallery pictures, and the love between Telvari and Vesa (not toward the player).</summary>
    protected override void AfterPlay(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        gd.RegMemEvent(17, 0, 0, false);
        // The second number runs from 0 to 3 like the four pictures. Only picture 0 has a further
        // entry, for its overlay, and the variant entries pass true where the plain pictures pass
        // false.
        gd.RegMemEvent(17, 0, 1, true);
        gd.RegMemEvent(17, 1, 0, false);
        gd.RegMemEvent(17, 2, 0, false);
        gd.RegMemEvent(17, 3, 0, false);
        gd.RegMemEvent(11, 4, 5, true);
        // The first argument is the one who feels, the second the one felt for. Telvari's love for
        // Vesa grows by 0.05 and Vesa's for Telvari by 0.3, so the order of the arguments matters.
        gd.ChangeLove(ad.mainP, ad.targetP, 0.05f);
        gd.ChangeLove(ad.targetP, ad.mainP, 0.3f);
    }

    public const string First = "ive013_0", FirstOverlay = "ive013_0_1", Second = "ive013_1", Third = "ive013_2", Fourth = "ive013_3";

    /// <summary>The first picture with its overlay (hidden until shown) where it sits on the picture.</summary>
    private static readonly Overlay[] WithOverlay = { new(First, 0), new(FirstOverlay, 1, new Vector2(384f, 73.5f)) };
    /// <summary>
    /// Holds sprite indexes within WithOverlay, not screen layers: 0 is First, and index 1 stays
    /// hidden until Sprite(0, 1, true). It equals BackOnly only by value, so the two should not be
    /// merged.
    /// </summary>
    private static readonly uint[] BaseOnly = { 0 };

    private static readonly uint[] BackAndFront = { 0, Portraits };
    /// <summary>
    /// Leaves the window layer out, so a change of picture does not fade the text window with it.
    /// </summary>
    private static readonly uint[] BackOnly = { 0 };
    /// <summary>
    /// Adds the window because the closing dialog is on screen when the last picture fades, and
    /// both must go together.
    /// </summary>
    private static readonly uint[] PictureAndWindow = { 0, WindowLayer };
}
