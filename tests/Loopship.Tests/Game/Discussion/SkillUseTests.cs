using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Discussion;

/// <summary>
/// The skills used on their prepared discussion day, played by the real game with the stall watch on: each by the
/// player (who takes it whenever it is offered) and by a computer person (the player takes nothing), on the seed
/// where it comes. A use counts when its action ran for that speaker, the speaker is marked as having spoken in the
/// phase, and, once the phase is over, its public-log entry names the action and the speaker.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SkillUseTests
{
    /// <summary>Action, whether the player uses it, the seed of the random source.</summary>
    public static TheoryData<int, bool, int> Uses => new()
    {
        // The openers, all offered to the player at the day's first offer.
        { 0, true, 1 },   // the call to declare oneself human
        { 5, true, 1 },   // small talk
        { 9, true, 1 },   // line-up
        { 14, true, 1 },  // vote for
        { 20, true, 1 },  // do not vote for
        { 24, true, 1 },  // cooperation
        // The reactions to another person's statement.
        { 28, true, 1 },  // agreement
        { 29, true, 1 },  // no counter
        { 30, true, 1 },  // exaggeration of the statement
        { 32, true, 1 },  // exaggeration of the counter
        { 33, true, 13 }, // evasion (the player is suspected)
        { 34, true, 13 }, // counter-attack
        { 35, true, 13 }, // sympathy
        { 37, true, 13 }, // help
        // Computer persons.
        { 5, false, 5 },
        { 24, false, 1 },
        { 28, false, 24 },
        { 30, false, 3 },
        { 32, false, 7 },
        { 33, false, 7 },
    };

    private static bool Offered(GameData gd, int sid, int action)
    {
        for (int c = 0; c < CommandPick.Count(gd); c++)
            if (CommandPick.TryCandidate(gd, c, out var cand) && gd.sceOn[cand.scenarioNum].id == sid && cand.id == action)
                return true;
        return false;
    }

    /// <summary>
    /// Computer persons' uses that need the speaker to reach the skill's ability lines, or to be the one accused: on
    /// the day where every computer person reaches its repertoire and the accused are set against their accusers.
    /// </summary>
    public static TheoryData<int, int> AccusedUses => new()
    {
        { 0, 7 },   // the call to declare oneself human
        { 29, 3 },  // no counter
        { 34, 1 },  // counter-attack
        { 35, 20 }, // sympathy
        { 36, 2 },  // caution (Vesa against Iko, whose engineer claim she knows is false)
        { 37, 1 },  // help
    };

    /// <summary>
    /// Computer persons' uses that need their grounds laid first, with the day that lays them: three engineer claimers to
    /// line up; a certain engineer's report of the one Kelmir, which a logical person presses to a vote; the engineer
    /// who alone knows the last Kelmir while the bug is dealt, and pleads that he not be frozen yet (the bug would take
    /// the loop) when the others' distrust puts him at risk.
    /// </summary>
    public static TheoryData<string, int> GroundedUses => new()
    {
        { "crowded", 9 },
        { "reported", 14 },
        { "scanned-bug", 20 },
    };

    /// <summary>The seeds a grounded use is looked for on: it comes on some of them, not on each.</summary>
    private const int GroundedSeeds = 40;

    [Theory]
    [MemberData(nameof(GroundedUses))]
    public void A_computer_person_given_the_grounds_of_the_skill_uses_it_and_it_is_logged(string variant, int action)
        => UsedAndLogged(nameof(RavudSkillScenario) + ":" + variant, action, false, 1, GroundedSeeds);

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_skill_is_used_by_its_speaker_and_logged_once_its_phase_is_over(int action, bool player, int seed)
        => UsedAndLogged(nameof(RavudSkillScenario), action, player, seed);

    [Theory]
    [MemberData(nameof(AccusedUses))]
    public void A_computer_person_who_reaches_the_skill_uses_it_and_it_is_logged(int action, int seed)
        => UsedAndLogged(nameof(RavudSkillScenario) + ":accused", action, false, seed);

    /// <summary>How many seeds from the listed one a use is looked for on.</summary>
    private const int SeedRange = 40;

    private static void UsedAndLogged(string stage, int action, bool player, int seed, int count = SeedRange)
    {
        // The seed is found: the first from the listed one on whose day the skill is used (content landing later
        // changes the draws of every day).
        var (found, use) = SeedSearch.Find(seed, s => Play(stage, action, player, s, dayOnly: true), u => u.Speaker >= 0,
            $"action {action} used by {(player ? "the player" : "a computer person")} on {stage}", count);
        Assert.True(use.Acted, $"seed {found}: the speaker is not marked as having spoken in the phase");
        Assert.True(use.Logged, $"seed {found}: the public log has no entry of action {action} by seat {use.Speaker}");
    }

    /// <summary>Who used the action first on the seed (-1: nobody), whether marked as having spoken and logged.</summary>
    private readonly record struct Use(int Speaker, bool Acted, bool Logged);

    /// <summary>
    /// Plays the stage on the seed until the action's phase is over after its first use; with <paramref name="dayOnly"/>
    /// a day that ends without the use ends the run (Speaker -1), else the run goes on into later days and loops.
    /// </summary>
    private static Use Play(string stage, int action, bool player, int seed, bool dayOnly = false)
    {
        using var f = new SceneFixture(stage);
        Util.SetRand(seed);
        int sid = f.Stage.ScenarioId;
        if (player) f.Choose = gd => Offered(gd, sid, action) ? action : -1;
        int speaker = -1, phase = -1, state = -1, day = -1, firstDay = -1;
        bool acted = false;
        f.Until = gd =>
        {
            if (firstDay < 0 && gd.baseData.state == GameData.gs_Discussion) firstDay = gd.baseData.day;
            if (speaker < 0)
            {
                // the day's talk is over without the use
                if (dayOnly && firstDay >= 0 && (gd.baseData.day != firstDay || gd.baseData.state is GameData.gs_FreeTime or GameData.gs_Night or GameData.gs_Result))
                    return true;
                foreach (var (a, seat) in f.RanBy)
                    if (a == action && (seat == 0) == player)
                    {
                        speaker = seat;
                        (phase, state, day) = (gd.baseData.phase, gd.baseData.state, gd.baseData.day);
                        acted = (gd.peopleFlg[6] & (1 << seat)) != 0;
                        break;
                    }
                return false;
            }
            return gd.baseData.phase != phase || gd.baseData.state != state || gd.baseData.day != day;
        };
        f.Play(Array.Empty<int>(), reload: false, maxFrames: 12000 + 6000);
        bool logged = speaker >= 0 && f.Gd.nissiList.Exists(e => e.sid == sid && e.aid == action && (e.talkerP & 0xF) == speaker);
        return new Use(speaker, acted, logged);
    }
}
