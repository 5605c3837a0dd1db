using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Story;

/// <summary>
/// A story that takes a loop over at its set-up once the first loop without a Kelmir was told, and plays on day 0 of
/// a cast of all fifteen with three Kelmir: its first two actions cast the loop and take the first morning over (the
/// loop screen breaking up into the scene); it opens on day 1 only, without the rarity roll, and owns the loop.
/// </summary>
public abstract class FullCastStory : ScenarioContents
{
    public const int Miro = MainWithoutKfirstScenario.Miro;

    /// <summary>
    /// The header, the text sheet every line and label is read from (lines at portrait position <paramref name="pos"/>,
    /// each keeping its speaker's portrait and role plate), and actions 0 (the cast) and 1 (the morning taken over).
    /// </summary>
    protected void FullCastOpening(int sid, int priority, int sheet, int pos)
    {
        FullCastHeader(sid, priority);
        UseText(static rs => rs.scenarioWithoutText, sheet, pos, always: V | N | C);

        // 0: the loop set-up taken over: everyone aboard, three Kelmir.
        FullCastSetUp(label: 0);

        // 1: the first morning taken over; the loop screen breaks up into the scene.
        FullCastTakeover(label: 1);
    }

    /// <summary>Day 1 once the first loop without a Kelmir was told.</summary>
    public override bool CanOpen(GameData gd)
        => base.CanOpen(gd) && gd.baseData.day == 1 && (gd.baseData.sce_all_flg & saf_MainFirstDone) != 0;

    /// <summary>The base opening; then the loop is the story's.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_LoopOwned | sf_EventRunning;
        return true;
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;
}
