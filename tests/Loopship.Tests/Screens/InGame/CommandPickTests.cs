/*
 * Checks how CommandPick turns an offered command into the action the engine will run: which seats
 * or roles it lists, what it writes into actionDoIt, and when it refuses. CommandStore builds the
 * situation, with six candidates over one scenario put into the static Data.Scenario, and its
 * Dispose puts the old entry back. xUnit makes a new CommandPickTests for each case, so a case
 * starts from a fresh store and is free to change flags and roles first. A successful pick shows
 * as forward turned on and actionDoIt replaced; a refused one leaves the drawn action of seat 4
 * standing.
 */
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Scenario;

namespace Loopship.Tests.Screens.InGame;

/// <summary>
/// A store of five seats with one open test scenario in a spare slot whose actions have the target kinds 0 to 5,
/// each offered as a command, and the engine waiting for the player.
/// </summary>
internal sealed class CommandStore : IDisposable
{
    public const int Slot = 199;
    /// <summary>
    /// The entry that stood in the slot before; the table is static, so without putting it back the
    /// test scenario would leak into later tests.
    /// </summary>
    private readonly ScenarioContents _old;
    public GameData Gd { get; }

    public CommandStore(int players = 5)
    {
        // Seat i gets character i, so seat numbers and character ids agree in the expected lists.
        var ids = new int[players];
        for (int i = 0; i < players; i++) ids[i] = i;
        Gd = TestStore.Make(8, ids);
        _old = Data.Scenario[Slot];
        var sc = new ScenarioContents();
        for (int kind = 0; kind <= 5; kind++)
            sc.actions.Add(new ScenarioContents.ActionContents { needSelect = kind, name = "command " + kind });
        // Scenario number 0 in the candidates below leads to this scenario, through the entry
        // added to sceOn.
        Data.Scenario[Slot] = sc;
        Gd.sceOn.Add(new GameData.scenarioData { id = Slot });
        for (int kind = 0; kind <= 5; kind++)
        {
            // The values are chosen to be told apart after a pick: seat 3 acts on seat 2 with type
            // 7, and the power names the candidate, 2.5 for kind 2. A test can so see which fields
            // the pick keeps and which it overwrites.
            var cand = new GameData.actionData();
            cand.scenarioNum = 0;
            cand.id = kind;
            cand.canPlayUser = 1;
            cand.mainP = 3;
            cand.targetP = 2;
            cand.type = 7;
            cand.power = 0.5f + kind;
            Gd.actions.Add(cand);
            Gd.actionsCanSelect.Add(kind);
        }
        // Row 1 holds the candidates of target kind 1. Copying row 0 makes all the seats of that
        // row candidates until a test narrows them.
        Gd.peopleFlg[1] = Gd.peopleFlg[0];
        Gd.seState = GameData.ScenarioState.ss_wait;
        Gd.forward = false;
        // The action the engine drew for itself has seat 4 as actor, neither the player (0) nor
        // the candidates' seat 3, so a commit is recognised by mainP alone.
        var drawn = new GameData.actionData();
        drawn.scenarioNum = 0;
        drawn.id = 0;
        drawn.mainP = 4;
        Gd.actionDoIt = drawn;
    }

    public void Dispose() => Data.Scenario[Slot] = _old;
}

[Collection(GlobalStateCollection.Name)]
public sealed class CommandPickTests : IDisposable
{
    private readonly CommandStore _s = new();
    private GameData Gd => _s.Gd;

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_command_without_a_target_keeps_the_candidate_and_makes_the_player_act()
    {
        // Kind 0 needs no target, so target 2, type 7 and power 0.5 come through from the
        // candidate; only the actor changes, from seat 3 to the player's seat 0.
        Assert.Equal("command 0", CommandPick.Label(Gd, 0));
        Assert.True(CommandPick.Pick(Gd, 0));
        Assert.True(Gd.forward);
        Assert.Equal(0, Gd.actionDoIt.mainP);
        Assert.Equal(2, Gd.actionDoIt.targetP);
        Assert.Equal(7, Gd.actionDoIt.type);
        Assert.Equal(0.5f, Gd.actionDoIt.power);
    }

    // kind, row 0, row 1 -> seats offered
    [Theory]
    [InlineData(1, 0b11111, 0b10110, new[] { 1, 2, 4 })]
    [InlineData(1, 0b11111, 0b00001, new int[0])]
    [InlineData(5, 0b01101, 0b11111, new[] { 2, 3 })]
    [InlineData(5, 0b00001, 0b11111, new int[0])]
    public void Person_lists_are_in_seat_order_without_the_player(int kind, int awake, int candidates, int[] seats)
    {
        // Each row is a bit mask with bit n for seat n. Kind 1 reads row 1, so 0b10110 gives seats
        // 1, 2 and 4; kind 5 reads row 0, so 0b01101 gives 2 and 3, the player's bit 0 being
        // dropped.
        Gd.peopleFlg[0] = (ushort)awake;
        Gd.peopleFlg[1] = (ushort)candidates;
        var list = new List<int>();
        CommandPick.Targets(Gd, kind, list);
        Assert.Equal(seats, list);
        if (seats.Length == 0) return;
        // The third argument is a position in the list, not a seat: with seats 1, 2 and 4,
        // position 2 commits seat 4. The type stays the candidate's 7, since a person list sets
        // only the target.
        Assert.True(CommandPick.Pick(Gd, kind, seats.Length - 1));
        Assert.Equal(seats[^1], Gd.actionDoIt.targetP);
        Assert.Equal(7, Gd.actionDoIt.type);
    }

    [Theory]
    [InlineData(1, 0b00001)]
    [InlineData(1, 0b11111, 4)]
    [InlineData(4, 0b11111)]
    public void A_choice_off_the_list_changes_nothing(int kind, int candidates, int choice = 0)
    {
        // The mask 0b11111 lists four seats, so position 4 is one past the end. The mask 0b00001
        // holds only the player, and kind 4 has no role opened, so position 0 is already off both
        // of those lists.
        Gd.peopleFlg[1] = (ushort)candidates;
        var before = Gd.actionDoIt;
        Assert.False(CommandPick.Pick(Gd, kind, choice));
        Assert.False(Gd.forward);
        Assert.Equal(before.mainP, Gd.actionDoIt.mainP);
    }

    [Fact]
    public void Nothing_is_committed_while_the_engine_does_not_wait_or_has_been_released()
    {
        // Both conditions are needed: the state must be ss_wait and forward must still be off, or
        // a second press in the same wait would replace an action already handed over.
        Gd.seState = GameData.ScenarioState.ss_dowait;
        Assert.False(CommandPick.Pick(Gd, 0));
        Gd.seState = GameData.ScenarioState.ss_wait;
        Gd.forward = true;
        Assert.False(CommandPick.Pick(Gd, 0));
        Assert.Equal(4, Gd.actionDoIt.mainP);
        Assert.False(CommandPick.Pick(Gd, 9));
    }

    // kind, true role, claimed role, claims open (1 eng, 2 doc, 4 stay), stay-behind dealt, engineer claimers,
    // doctor claimers, roller open (1, 2), sce_flg -> roles offered
    [Theory]
    [InlineData(2, 5, 5, new[] { 1, 2, 4 }, true, 0, 0, new int[0], 0UL, new int[0])]
    [InlineData(2, 1, 5, new[] { 1, 2, 4 }, true, 0, 0, new int[0], 0UL, new[] { 1 })]
    [InlineData(2, 7, 5, new[] { 1, 2, 4 }, true, 0, 0, new int[0], 0UL, new[] { 1, 2 })]
    [InlineData(2, 7, 5, new[] { 2 }, true, 0, 0, new int[0], 0UL, new[] { 2 })]
    [InlineData(2, 4, 5, new[] { 1, 2, 4 }, true, 0, 0, new int[0], 0UL, new[] { 4 })]
    [InlineData(2, 4, 5, new[] { 1, 2, 4 }, false, 0, 0, new int[0], 0UL, new int[0])]
    [InlineData(3, 1, 5, new[] { 1, 2, 4 }, true, 0, 0, new int[0], 0UL, new[] { 2, 4 })]
    [InlineData(3, 4, 5, new[] { 1, 2, 4 }, true, 0, 0, new int[0], 0UL, new[] { 1, 2 })]
    [InlineData(3, 5, 5, new[] { 1, 2, 4 }, false, 0, 0, new int[0], 0UL, new[] { 1, 2 })]
    [InlineData(4, 5, 5, new int[0], false, 2, 3, new[] { 1, 2 }, 0UL, new[] { 1, 2 })]
    [InlineData(4, 5, 1, new int[0], false, 2, 3, new[] { 1, 2 }, 0UL, new[] { 2 })]
    [InlineData(4, 5, 5, new int[0], false, 2, 3, new[] { 1, 2 }, 1UL << 11, new[] { 1 })]
    [InlineData(4, 5, 5, new int[0], false, 1, 2, new[] { 1, 2 }, 0UL, new[] { 2 })]
    [InlineData(4, 5, 5, new int[0], false, 2, 2, new[] { 2 }, 0UL, new[] { 2 })]
    public void Role_lists(int kind, int trueRole, int claimed, int[] open, bool stayDealt, int engClaimers, int docClaimers,
        int[] roller, ulong sceFlg, int[] roles)
    {
        // Kind 2 goes by the true role and kind 3 by the roles other than it, both limited to the
        // open claims, with role 4 needing to be dealt. True role 1 thus gives 1 for kind 2, and 2
        // and 4 for kind 3.
        Gd.chara[0].i_yaku = trueRole;
        Gd.chara[0].p_yaku = claimed;
        foreach (int r in open) Gd.canCoByYaku[r] = true;
        foreach (int r in roller) Gd.canRollerYaku[r] = true;
        Gd.baseData.yakuNum[4] = (byte)(stayDealt ? 2 : 0);
        // Kind 4 wants at least two claimers of an opened role and leaves out the role the player
        // claims: 2 and 3 claimers give both roles, 1 and 2 give only role 2. Bit 11 of sce_flg
        // takes role 2 off.
        Gd.yakuCONum[1] = (ushort)engClaimers;
        Gd.yakuCONum[2] = (ushort)docClaimers;
        Gd.baseData.sce_flg = sceFlg;
        var list = new List<int>();
        CommandPick.Targets(Gd, kind, list);
        Assert.Equal(roles, list);
        if (roles.Length == 0)
        {
            Assert.False(CommandPick.Pick(Gd, kind, 0));
            return;
        }
        // PickTarget takes the role itself where Pick takes a position. The role goes into type,
        // while the target stays the candidate's seat 2.
        Assert.True(CommandPick.PickTarget(Gd, kind, roles[^1]));
        Assert.Equal(roles[^1], Gd.actionDoIt.type);
        Assert.Equal(2, Gd.actionDoIt.targetP);
        Assert.Equal(0, Gd.actionDoIt.mainP);
    }

    [Fact]
    public void Find_names_the_command_of_a_scenario_action()
    {
        // Find gives the position among the offered commands, here equal to the action id because
        // the store offers them in order. An unknown action or a scenario that is not on gives -1,
        // as TargetKind does past the last command.
        Assert.Equal(3, CommandPick.Find(Gd, CommandStore.Slot, 3));
        Assert.Equal(-1, CommandPick.Find(Gd, CommandStore.Slot, 9));
        Assert.Equal(-1, CommandPick.Find(Gd, 5, 3));
        Assert.Equal(5, CommandPick.TargetKind(Gd, 5));
        Assert.Equal(-1, CommandPick.TargetKind(Gd, 6));
    }
}
