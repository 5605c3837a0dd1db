/*
 * Stages a one-speaker closing scene as a single chain of steps. SetParam registers the scene and
 * casts Pyrel as its main person, Opens decides whether it may run, and PlayScene takes the seat
 * of that person and leads the chain from the announcement to HandBack. Sound names and layer
 * lists are shared constants because separate steps of the chain must agree on them.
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

/// <summary>The loop-end scene of Pyrel, a Kelmir, after the Kelmir beat a human player.</summary>
public class REPyrel0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(40, sheet: 2, priority: -4000, generic: false, selMain: Chara(Pyrel), eatMain: 0.2f, rateWhenBegun: 2f);

    protected override bool Opens(GameData gd) => KelmirBeatHuman(gd, Pyrel);

    private const string Skull = "se_Zugaikotsu_02", Cloth = "se_fuku_05";

    protected override bool HasScript => true;

    /// <summary>In the lobby Pyrel speaks on until its mask drops; a red flash and a close view end it.</summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int p = s.P;
        s.Announce(2, 1)
            .LoadSound(Skull).WaitLoad().LoadSound(Cloth).WaitLoad().LoadPlace(15).WaitLoad()
            .DialogWait()
            .SceneScreens(0.4f)
            .Show(p, 4, 1)
            .CloseUp()
            .FadeInWait()
            .Say(3, 4, p, Me, N | C | V)
            .Wait(0.3f)
            .Music("bgm15", 0f, 0.65f)
            .TextWait()
            .Say(4, 4, p, Me, W | N | C | V)
            .Say(5, 1, p, Me, N | V)
            .FadeMusic(-1f, 0f, 4.5f, true)
            .TextWait()
            .Reveal(p, Y.y_Ravud, endFrame: false)
            .Say(6, 0, p, Me, V)
            .Music("bgm17", 0f, 0.8f)
            .TextWait()
            .Say(7, 6, p, Me, W | N | V)
            .StopMusic()
            .Se(Skull)
            .Cover(RedFlash, 40, endFrame: false)
            .Show(p, 7, 1)
            .Clip(BackAndFront, new Vector4(240f, 140f, 480f, 270f), 0f, 1f)
            .CrossFade(Flash, 45, 0.25f, 7, wait: true, removeFrom: true, skip: true)
            .ClosingFade(0.4f, 5)
            .Wait(0.25f)
            .Se(Cloth)
            .Wait(2.25f)
            .StopSe()
            .ClosingDialog(8, 2)
            .UnloadSound(Skull).UnloadSound(Cloth)
            .HandBack();
    }

    /// <summary>The dark red of the flash.</summary>
    public const uint RedFlash = 0x6E0B00FFu;

    private static readonly uint[] BackAndFront = { 0, Portraits };
    /// <summary>
    /// Must name the layer that Cover fills with RedFlash, or the cross-fade would not take the red
    /// away.
    /// </summary>
    private static readonly uint[] Flash = { 40 };
}
