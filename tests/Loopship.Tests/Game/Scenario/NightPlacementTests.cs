/*
 * Checks NightPlacement, which declares a room event's placement action, on a loop built from a
 * real stage. Build moves that loop to free time and makes a record with a main person and a
 * target; the tests then call the action's two steps by hand, without the engine. SelectUser only
 * decides, through ad.power, whether the placement is possible, and DoIt then writes the rooms,
 * the map mark, the busy seats and the record's flags.
 */
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Scenario;

/// <summary>The kit's night placement on a built loop: who is placed, who the move map shows, who is busy, the marks.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NightPlacementTests
{
    private const byte Room = 24;

    /// <summary>A room event whose placement puts the record's main person and target (by the case) into room 24.</summary>
    private sealed class Placing : ScenarioContents
    {
        /// <summary>
        /// Must be set before SetParam, which picks the matching delegate once. A text not listed
        /// there falls through to the main person alone.
        /// </summary>
        public required string Case { get; init; }

        public override void SetParam(int sid)
        {
            Header(sid);
            UseText(static rs => rs.scenarioPyrelText, sheet: 0);
            Func<GameData.scenarioData, Tonight> who = Case switch
            {
                "pair" => static sd => Tonight.Pair(sd.mainP, sd.targetP),
                "map shows the target, only the main busy" => static sd =>
                    new Tonight(Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP), sd.targetP, Tonight.SeatBit(sd.mainP)),
                "nobody shown" => static sd => new Tonight(Tonight.SeatBit(sd.mainP), Nobody, Tonight.SeatBit(sd.mainP)),
                _ => static sd => Tonight.Alone(sd.mainP),
            };
            // 0xA000 is 0x8000 and 0x2000 together, and either bit alone blocks the placement.
            // Since the mark is 0x8000, an event that has been placed blocks itself for the rest
            // of the night.
            NightPlacement(0, Room, who, blockedBy: 0xA000, mark: 0x8000, unmark: 0x0800);
        }
    }

    private static (GameData Gd, ScenarioContents.ActionContents Act, GameData.scenarioData Sd) Build(SceneFixture f, string @case)
    {
        var gd = f.Build();
        gd.SetState(GameData.gs_FreeTime);
        var sc = new Placing { Case = @case };
        sc.SetParam(200);
        // The record holds seats, so character ids 8 and 3 go through personFromId, which needs
        // the built loop. In 0x0801 the bit 0x0800 is there to be cleared and 0x0001 to be kept.
        var sd = new GameData.scenarioData { id = 200, mainP = gd.personFromId[8], targetP = gd.personFromId[3], flg = 0x0801 };
        return (gd, sc.actions[0], sd);
    }

    // case -> seats placed, the seat on the map (-1 the mark alone), seats busy (by character id)
    [Theory]
    [InlineData("alone", new[] { 8 }, 8, new[] { 8 })]
    [InlineData("pair", new[] { 8, 3 }, 8, new[] { 8, 3 })]
    [InlineData("map shows the target, only the main busy", new[] { 8, 3 }, 3, new[] { 8 })]
    [InlineData("nobody shown", new[] { 8 }, -1, new[] { 8 })]
    public void The_placement_puts_its_seats_in_the_room_with_the_maps_mark(string @case, int[] placed, int shown, int[] busy)
    {
        using var f = new SceneFixture("Pyrel1Scenario");
        var (gd, act, sd) = Build(f, @case);
        var ad = new GameData.actionData();
        act.SelectUser(ref sd, ref ad);
        Assert.Equal(100f, ad.power);
        Assert.Equal(sd.mainP, ad.mainP);
        // Reset first, so that the later check proves DoIt itself set it.
        gd.forwardNext = false;
        act.DoIt(ref sd, ref ad);

        // 0x0801 with 0x8000 added and 0x0800 taken away gives 0x8001.
        Assert.Equal(0x8001, sd.flg); // marked placed, the event's own 0x0800 cleared
        Assert.True(gd.forwardNext);
        // Walks all seats, since those not placed must still have 255, the value for no room.
        for (int s = 0; s < gd.chara.Count; s++)
            Assert.Equal(placed.Contains(gd.chara[s].id) ? Room : (byte)255, gd.chara[s].place);
        // Bit 0x80 marks the room as used and the low bits carry the seat shown on the map; 0x80
        // alone shows nobody.
        Assert.Equal(shown < 0 ? (byte)0x80 : (byte)(0x80 | gd.personFromId[shown]), gd.placeUsed[Room]);
        int busySet = busy.Aggregate(0, (m, id) => m | 1 << gd.personFromId[id]);
        // The whole mask is compared, so a seat that is placed but should not be busy fails the
        // test too.
        Assert.Equal(busySet, gd.peopleFlg[5]);
    }

    // what stands in the way -> no candidate
    [Theory]
    [InlineData("placed tonight")]
    [InlineData("own block")]
    [InlineData("room taken")]
    [InlineData("target asleep")]
    [InlineData("target elsewhere")]
    [InlineData("main not a seat")]
    public void Nothing_is_placed_when_a_seat_or_the_room_is_not_free(string change)
    {
        using var f = new SceneFixture("Pyrel1Scenario");
        // Starts from the pair that can be placed in the test above and spoils one condition per
        // row, so each condition is shown to be enough alone.
        var (gd, act, sd) = Build(f, "pair");
        int t = sd.targetP;
        switch (change)
        {
            case "placed tonight": sd.flg |= 0x8000; break;
            case "own block": sd.flg |= 0x2000; break;
            // The used mark 0x80 with seat 3 as occupant.
            case "room taken": gd.placeUsed[Room] = 0x83; break;
            case "target asleep": gd.peopleFlg[0] &= (ushort)~(1 << t); break;
            case "target elsewhere": gd.chara[t].place = 7; break;
            case "main not a seat": sd.mainP = -1; break;
        }
        var ad = new GameData.actionData();
        act.SelectUser(ref sd, ref ad);
        // A negative power is how SelectUser says that there is no candidate.
        Assert.True(ad.power < 0f);
    }
}
