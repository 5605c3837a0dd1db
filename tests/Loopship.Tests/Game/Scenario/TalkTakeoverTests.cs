/*
 * Pins two lookups in ScenarioContents against hand-built state: PendingPerson, which names the
 * person of the pending action, and TalkPartner, which gives that person only if their bit is set
 * in the talked-to row. The switch prepares each case, and both answers are then compared, with
 * false and -1 meaning nobody.
 */
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Scenario;

/// <summary>The talk take-over: the person of the phase's pending record, and the free-time talk's partner.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TalkTakeoverTests
{
    // the phase's pending record (its main person, its open record's main person) and row 12 -> the person taken over
    [Theory]
    [InlineData("no record", -1, -1)]
    [InlineData("the talk with seat 3", 3, 3)]
    [InlineData("seat 3 not talked to", -1, 3)]
    [InlineData("the record's main person through its open record", 3, 3)]
    [InlineData("no main person anywhere", -1, -1)]
    [InlineData("a main person outside the loop", -1, -1)]
    public void The_talk_partner_is_the_pending_records_person_when_talked_to(string change, int partner, int pending)
    {
        using var f = new SceneFixture("Telv1Scenario");
        var gd = f.Build();
        gd.actionsDid.Clear();
        gd.doFinishNum = 0;
        gd.peopleFlg[ScenarioContents.TalkedToRow] = 0;
        var open = new GameData.scenarioData();
        open.Initialize();
        open.mainP = 3;
        gd.sceOn.Add(open);
        // An action stores this index in scenarioNum, which is how PendingPerson reaches mainP 3
        // when the action itself has no person.
        int slot = gd.sceOn.Count - 1;
        switch (change)
        {
            case "the talk with seat 3":
                gd.actionsDid.Add(new GameData.actionData { mainP = 3, scenarioNum = slot });
                gd.peopleFlg[ScenarioContents.TalkedToRow] = 1 << 3;
                break;
            case "seat 3 not talked to":
                gd.actionsDid.Add(new GameData.actionData { mainP = 3, scenarioNum = slot });
                // Bit 4 belongs to another seat, so seat 3 is still pending but is no talk
                // partner.
                gd.peopleFlg[ScenarioContents.TalkedToRow] = 1 << 4;
                break;
            case "the record's main person through its open record":
                gd.actionsDid.Add(new GameData.actionData { mainP = -1, scenarioNum = slot });
                gd.peopleFlg[ScenarioContents.TalkedToRow] = 1 << 3;
                break;
            case "no main person anywhere":
                gd.actionsDid.Add(new GameData.actionData { mainP = -1, scenarioNum = -1 });
                // With the whole row set, the -1 can only come from the missing person.
                gd.peopleFlg[ScenarioContents.TalkedToRow] = 0xFFFF;
                break;
            case "a main person outside the loop":
                // This seat is past the end of chara. The open record still has mainP 3, yet -1 is
                // expected, so a bad seat does not fall back to it.
                gd.actionsDid.Add(new GameData.actionData { mainP = gd.chara.Count + 2, scenarioNum = slot });
                gd.peopleFlg[ScenarioContents.TalkedToRow] = 0xFFFF;
                break;
        }
        Assert.Equal(pending >= 0, ScenarioContents.PendingPerson(out int p));
        Assert.Equal(pending, p);
        Assert.Equal(partner >= 0, ScenarioContents.TalkPartner(out int t));
        Assert.Equal(partner, t);
    }
}
