using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// Loop-end scene 144, the bug's win over both sides (whatever the player's side): the awake bug speaks list 18; its
/// music starts at the first marked line, from which the camera follows the lines.
/// </summary>
public class REBugScenario : LoopEndScenario
{
    public const int List = 18;

    public override void SetParam(int _id) => Family(144, sheet: 1, priority: -100, generic: true);

    protected override bool Opens(GameData gd) => Outcome(Ravud.end_BugWin);

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => RoleOf(gd, mainNum) == (int)Y.y_Fox ? 1f : 0f;

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad);
        int main = s.P;
        var lines = SpeechOf(main, List);
        var marks = Marks(lines);
        bool fenna = OpenWithFenna(s, 2, 1, main);
        s.Show(main, FirstFace(lines), 1)
            .CloseUp()
            .FadeInWait();
        for (int i = 0; i < lines.Count; i++)
        {
            if (marks[i]) s.Music("bgm19", 3.5f, 0.85f);
            SayLine(s, main, lines[i], 1, W | V | (marks[i] ? Line.None : N));
        }
        s.Wait(0.01f, false)
            .CrossFade(SceneLayers, LoopEndSteps.SceneCover, 1.6f, 101, wait: true, removeFrom: true, skip: true)
            .UnloadPlace();
        if (fenna) s.Unload(FennaPortrait);
        s.Announce(3, 2).DialogWait()
            .FadeMusic(-1f, 0f, 3.5f, true)
            .HandBack();
    }

    protected override void AfterPlay(ref scenarioData sd, ref actionData ad) => FennaGallery(ad.mainP);
}
