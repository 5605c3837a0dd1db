/*
 * Plays a dinner event with three participants and checks that the player's choice moves the right
 * relationships, then probes the opening gate and the rarity by loop. The played test captures
 * love and friendship for the three during stage preparation and compares them after
 * SceneFixture.Play. The gate and rarity tests build the stage without playing it, alter one value
 * and question the scenario directly. Ids fixes the order in which the expected arrays are read.
 */
using Loopship.Content.Events.Dreth;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Dreth;

/// <summary>Drethmoor's fourth event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Dreth4ScenarioTests
{
    /// <summary>
    /// Index of this event's marks in sce_ind_flg, where bit 0x2 alone is enough to close the gate.
    /// </summary>
    private const int Slot = 95;
    /// <summary>
    /// The order here is the column order of the love and friendSign arrays in Paths; reordering it
    /// without them would compare one person's change with another's expectation.
    /// </summary>
    private static readonly int[] Ids = [Dreth4Scenario.DrethId, Dreth4Scenario.DovanId, Dreth4Scenario.LuNetId];

    // the player's pick (-1 none) -> the actions run; the love changes of Drethmoor, Dovan and LuNet for the player and
    // the signs of their friendship changes (scaled by the player's charm); reloaded or not
    public static TheoryData<int, int[], float[], int[], bool> Paths => new()
    {
        { -1, new[] { 0, 1, 2, 6 }, new[] { 0f, 0f, 0f }, new[] { 0, 0, 1 }, false },
        { -1, new[] { 0, 1, 2, 6 }, new[] { 0f, 0f, 0f }, new[] { 0, 0, 1 }, true },
        { 3, new[] { 0, 1, 3, 6 }, new[] { -0.1f, 0f, 0.05f }, new[] { -1, 0, 1 }, false },
        { 4, new[] { 0, 1, 4, 6 }, new[] { 0.05f, -0.05f, 0f }, new[] { 1, 0, 0 }, false },
        { 4, new[] { 0, 1, 4, 6 }, new[] { 0.05f, -0.05f, 0f }, new[] { 1, 0, 0 }, true },
        { 5, new[] { 0, 1, 5, 6 }, new[] { 0f, 0.05f, 0f }, new[] { 0, 1, 0 }, false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_story_at_his_table_leaves_the_note_and_the_choice_warms_one_of_them(int pick, int[] ran, float[] love,
        int[] friendSign, bool reload)
    {
        // Slots 0 to 2 hold the love toward the player and slots 3 to 5 the friendship, both in
        // the order of Ids, so Dovan's friendship is at 3 + 1 = 4.
        var start = new float[6];
        using var f = new SceneFixture(nameof(Dreth4Scenario), stage =>
        {
            var prepare = stage.Prepare;
            stage.Prepare = g =>
            {
                prepare?.Invoke(g);
                for (int k = 0; k < 3; k++)
                {
                    var c = g.chara[g.personFromId[Ids[k]]];
                    start[k] = c.love[0];
                    start[3 + k] = c.friendship[0];
                }
            };
        });
        f.Play([pick], reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int dreth = gd.personFromId[Dreth4Scenario.DrethId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(new[] { "Let LuNet start / The ship he lost / Before the guide" },
            f.Offers);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(1UL << 3, gd.chara[dreth].allFlg & (1UL << 3));
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(50u, img.gainExp);
        // gallery event 49, scene 1: variants 0, 2, 3, 4 and 5 only
        Assert.Equal(0b111101u, img.memEventList[Dreth4Scenario.GalleryEvent].childImg[1]);
        Assert.Equal((byte)(0x80 | dreth), gd.placeUsed[Dreth4Scenario.DiningRoom]);
        for (int k = 0; k < 3; k++)
        {
            var c = gd.chara[gd.personFromId[Ids[k]]];
            Assert.Equal(love[k], c.love[0] - start[k], 0.002f);
            // Rounding to four decimals comes before the sign, because an expected sign of 0 must
            // survive float noise: a drift of 0.00002 rounds to 0, while a real change of 0.01
            // keeps its sign.
            Assert.Equal(friendSign[k], Math.Sign(MathF.Round(c.friendship[0] - start[3 + k], 4)));
        }
        Assert.False(f.Scenario.CanOpen(gd));
    }

    // what changes -> whether the event may open (the boundaries of each condition)
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("loop 29", false)]
    [InlineData("nobody attacked", false)]
    [InlineData("LuNet taken by another event", false)]
    [InlineData("trust in themselves below 0.4", false)]
    [InlineData("public trust 0.4", true)]
    [InlineData("p_rate 0", false)]
    [InlineData("an event running", false)]
    [InlineData("LuNet exposed", false)]
    [InlineData("Dovan asleep", false)]
    [InlineData("no LuNet", false)]
    [InlineData("completed", false)]
    public void The_gate_holds_at_its_boundaries(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Dreth4Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int dovan = gd.personFromId[Dreth4Scenario.DovanId], lunet = gd.personFromId[Dreth4Scenario.LuNetId];
        switch (change)
        {
            // Loop 29 is one short of the first loop that opens; the rarity test below starts at
            // 30.
            case "loop 29": gd.baseData.loop = 29; break;
            case "nobody attacked": gd.deadNum = 0; break;
            case "LuNet taken by another event": gd.chara[lunet].scenarioFlg |= 1; break;
            // The index is Dovan's own seat, so this is his trust in himself, put just under the
            // 0.4 limit.
            case "trust in themselves below 0.4": gd.chara[dovan].p_trust[dovan] = 0.399f; break;
            // Exactly 0.4 still opens, so this limit is inclusive, unlike the strict ones of the
            // third event.
            case "public trust 0.4": gd.chara[lunet].p_trust[0] = 0.4f; break;
            case "p_rate 0": gd.chara[0].p_rate[lunet] = 0f; break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            // peopleFlg[9] holds one bit per seat for the exposed; peopleFlg[0], used in the next
            // case, holds one per seat for those awake.
            case "LuNet exposed": gd.peopleFlg[9] |= (ushort)(1 << lunet); break;
            case "Dovan asleep": gd.peopleFlg[0] &= (ushort)~(1 << dovan); break;
            case "no LuNet": gd.personFromId[Dreth4Scenario.LuNetId] = -1; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    [Theory]
    [InlineData(30, 5f)]
    [InlineData(79, 5f)]
    [InlineData(80, 1f)]
    public void The_event_is_five_times_rarer_before_loop_80(int loop, float rate)
    {
        // The rate works as a divisor of the event's chance, so 5 means rarer than 1. Loops 79 and
        // 80 pin the step: 79 still gives 5 and 80 gives 1.
        using var f = new SceneFixture(nameof(Dreth4Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        f.Gd.baseData.loop = (ushort)loop;
        var sd = new GameData.scenarioData();
        Assert.Equal(rate, f.Scenario.GetRate(f.Gd, ref sd));
    }
}
