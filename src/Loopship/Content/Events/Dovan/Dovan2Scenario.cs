using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Dovan;

/// <summary>
/// Dovan's second event. On a night of a loop with Vesa aboard and an engineer dealt, when Dovan likes and trusts the
/// player, Dovan waits in private room 4 and teaches the player to speak with certainty: either answer teaches the
/// three "certainly" skills (human, AC adherent, bug), gives 50 experience and sets Dovan's mark for his third event;
/// agreeing warms him, holding back cools him. Going on without answering repeats his question.
/// </summary>
public class Dovan2Scenario : DovanRoomEvent
{
    public const int VesaId = 1;

    /// <summary>The player's skills this talk teaches: certainly human, certainly AC, certainly the bug.</summary>
    public const ulong Skills = (1UL << 1) | (1UL << 2) | (1UL << 3);

    public override void SetParam(int sid)
    {
        RoomHeader(sid, saf_EventsOpen, 0.45f);
        UseText(static rs => rs.scenarioDovanText, sheet: 1, pos: 1, always: V);

        RoomPlacement(0);
        Arrival(1, static s => s.Say(2, 3, s.P, Me).WaitText(false).Music("bgm03", 0f, 1f).TextWait()
            .Say(3, 5, s.P, Me, W | N).Say(4, 0, s.P, Me, W | N).Say(5, 1, s.P, Me, W | N)
            .Say(6, 1, s.P, Me, W | N | C).Say(7, 0, s.P, Me, N));
        Prompt(8, static s => s.Say(9, 4, s.P, Me, W | N).Say(10, 0, s.P, Me, N));
        Answer(11, 0.3f, 0.1f, SecondMark, exp: 50, scene: static s =>
            FadeOut(s.Say(12, 0, Me, s.P, W | C).Say(13, 6, s.P, Me, W).Say(14, 4, s.P, Me, W | N)
                    .Say(15, 1, s.P, Me, W | N).Say(16, 6, s.P, Me, W | N), wait: 0.5f)
                .Do(static () => G.chara[Me].allFlg |= Skills, endFrame: false)
                .Info(17, 1)
                .WaitFade(true, true, 40002)
                .Notice(18, 3));
        Answer(19, -0.3f, -0.075f, SecondMark, exp: 50, scene: static s =>
            FadeOut(s.Say(20, 0, Me, s.P, W | C).Say(21, 2, s.P, Me, W).Say(22, 5, s.P, Me, W | N)
                    .Wait(0.1f, false)
                    .Do(static () => G.chara[Me].allFlg |= Skills, endFrame: false)
                    .Info(23, 1)
                    .Notice(24, 3)
                    .Say(25, 0, s.P, Me, W | N))
                .WaitFade(true, true, 40002));
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int dovan = Seat(gd, DovanId);
        if (dovan < 0 || Seat(gd, VesaId) < 0) return false;
        if (gd.baseData.yakuNum[(int)Loopship.Core.Setting.Yakuwari.y_Uranai] == 0) return false;
        return KeenOnThePlayer(gd, dovan, 0.2f, 0.5f);
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 2f;
}
