using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// Loop-end scene 143, the Kelmir's win with the player their AC adherent: an awake Kelmir, drawn by friendship toward
/// the player, thanks the player with list 19; at the marked lines the player learns what the speaker is.
/// </summary>
public class REAcScenario : LoopEndScenario
{
    public const int List = 19;

    public override void SetParam(int _id) => Family(143, sheet: 0, priority: -100, generic: true);

    protected override bool Opens(GameData gd) => PlayerIs(gd, Y.y_Kyojin) && Outcome(Ravud.end_KelmirWinWithPlayer);

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => KelmirByFriendship(gd, mainNum);

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad);
        int main = s.P;
        var lines = SpeechOf(main, List);
        var marks = Marks(lines);
        bool fenna = OpenWithFenna(s, 2, 2, main);
        s.Show(main, FirstFace(lines), 1)
            .CloseUp()
            .FadeInWait()
            .Music("bgm23", 3.5f, 0.8f);
        for (int i = 0; i < lines.Count; i++)
        {
            if (marks[i]) s.Reveal(main, Y.y_Ravud, endFrame: false);
            SayLine(s, main, lines[i], 1, W | V);
        }
        s.Announce(3, 1).DialogWait()
            .FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(SceneLayers, LoopEndSteps.SceneCover, 0.8f, 0, wait: true, removeFrom: true, skip: true)
            .UnloadPlace();
        if (fenna) s.Unload(FennaPortrait);
        s.Wait(0.5f).HandBack();
    }

    protected override void AfterPlay(ref scenarioData sd, ref actionData ad) => FennaGallery(ad.mainP);
}
