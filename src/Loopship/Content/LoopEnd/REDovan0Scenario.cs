using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Dovan, a Kelmir, after the Kelmir beat a human player: at the main console he speaks, the
/// music breaks off, a noise and a white flash tell the player what he is, and he goes on under new music.
/// </summary>
public class REDovan0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(32, sheet: 12, priority: -4000, generic: false, selMain: Chara(Dovan), eatMain: 0.1f, rateWhenBegun: 2f);

    protected override bool HasScript => true;

    protected override bool Opens(GameData gd) => KelmirBeatHuman(gd, Dovan);

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int dovan = s.P;
        Opening(s, dovan)
            .StopMusic()
            .Se("se_noiseB")
            .WhiteFlash(f => f.Reveal(dovan, Y.y_Ravud, endFrame: false))
            .Music("bgm04", 0f, 1f)
            .Say(5, 7, dovan, Me, W | V)
            .WaitFade(true, true, LoopEndSteps.FlashFade)
            .Ending(6, 2);
    }

    /// <summary>
    /// The opening both of Dovan's scenes share: the announcement, the main console, Dovan in the close-up under
    /// "bgm18", his first line to nobody and his second to the player (rows 3 and 4 of the scene's sheet).
    /// </summary>
    internal static SceneKit Opening(SceneKit s, int dovan)
        => s.Opening(5, dovan, 0)
            .Music("bgm18", 1f, 0.4f)
            .FadeInWait()
            .Say(3, 0, dovan, Nobody, W | N | C | V)
            .FadeMusic(-1f, 0.4f, 0.6f)
            .Say(4, 1, dovan, Me, W | N | V);

    /// <summary>Dovan warms to the player who saw him for what he was (taken every time the scene completes).</summary>
    protected override void AfterPlay(ref scenarioData sd, ref actionData ad) => Data.gd.ChangeLove(ad.mainP, 0, 0.05f);
}
