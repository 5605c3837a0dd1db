using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// Loop-end scene 142, the Kelmir's win over a human player: an awake Kelmir, drawn by friendship toward the player,
/// speaks list 17; from the marked line on the player knows it for a Kelmir and its music plays.
/// </summary>
public class REHumanMakeScenario : LoopEndScenario
{
    public const int List = 17;

    public override void SetParam(int _id) => Family(142, sheet: 4, priority: -100, generic: true);

    protected override bool Opens(GameData gd) => PlayerHuman(gd) && Outcome(Ravud.end_KelmirWin);

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => KelmirByFriendship(gd, mainNum);

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad);
        int main = s.P;
        var lines = SpeechOf(main, List);
        var marks = Marks(lines);
        s.Announce(2, 1)
            .LoadPlace(EndPlace(s.Flags)).WaitLoad()
            .DialogWait()
            .SceneScreens(0.7f)
            .Show(main, FirstFace(lines), 1)
            .CloseUp()
            .FadeInWait();
        for (int i = 0; i < lines.Count; i++)
        {
            if (marks[i]) s.Reveal(main, Y.y_Ravud, endFrame: false).Music("bgm17", 0f, 1f);
            SayLine(s, main, lines[i], 1, W | V | (marks[i] ? Line.None : N));
        }
        s.ClosingDialog(3, 2)
            .FadeMusic(-1f, 0f, 0.15f, true)
            .NoiseWipe()
            .Wait(0.5f)
            .HandBack();
    }
}
