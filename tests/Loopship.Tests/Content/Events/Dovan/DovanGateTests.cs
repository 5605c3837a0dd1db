/*
 * Checks when seven events may open, by building a stage without playing it, making one named
 * change and asking CanOpen. The theory sets the night state, applies the change, rebuilds the
 * derived people flags and role counts, and only then asks. Rows on both sides of a limit show
 * whether the limit itself counts as open. A second test checks the rate of the first event by
 * moving an ability in the shared static data, which it puts back afterwards.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Dovan;

/// <summary>When Dovan's events open at nightfall: each gate at its boundary, from each event's stage.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DovanGateTests
{
    /// <summary>
    /// Sets what one seat feels for another and zeroes both bias tables for that pair, so no
    /// leftover bias moves the value off the limit under test. The tables are indexed target first,
    /// the reverse of the friendship list.
    /// </summary>
    private static void Friend(GameData gd, int from, int to, float v)
    {
        gd.chara[from].friendship[to] = v;
        gd.b_love[to][from] = gd.ba_love[to][from] = 0f;
    }

    /// <summary>
    /// The same for trust, with its own pair of bias tables; clearing the love tables would leave a
    /// trust limit blurred.
    /// </summary>
    private static void Trust(GameData gd, int from, int to, float v)
    {
        gd.chara[from].i_trust[to] = v;
        gd.b_trust[to][from] = gd.ba_trust[to][from] = 0f;
    }

    /// <summary>
    /// Removes the person from the id lookup and leaves the seat's data and the head count alone.
    /// That differs from being asleep, where the lookup still finds the person.
    /// </summary>
    private static void Absent(GameData gd, int id) => gd.personFromId[id] = -1;

    // stage, the change -> whether the event opens
    [Theory]
    [InlineData("Dovan1Scenario", "as built", true)]
    [InlineData("Dovan1Scenario", "Iko toward Dovan 0", false)]
    [InlineData("Dovan1Scenario", "Iko toward the player 0", false)]
    [InlineData("Dovan1Scenario", "Dovan toward Iko -0.25", false)]
    [InlineData("Dovan1Scenario", "Dovan toward Iko -0.24", true)]
    [InlineData("Dovan1Scenario", "no Miro", false)]
    [InlineData("Dovan1Scenario", "Miro asleep", true)]
    [InlineData("Dovan1Scenario", "completed", false)]
    [InlineData("Dovan2Scenario", "as built", true)]
    [InlineData("Dovan2Scenario", "friendship 0.2", false)]
    [InlineData("Dovan2Scenario", "trust 0.5", false)]
    [InlineData("Dovan2Scenario", "no engineer dealt", false)]
    [InlineData("Dovan2Scenario", "no Vesa", false)]
    [InlineData("Dovan3Scenario", "as built", true)]
    [InlineData("Dovan3Scenario", "no bug dealt", false)]
    [InlineData("Dovan3Scenario", "no guardian dealt", false)]
    [InlineData("Dovan3Scenario", "no engineer dealt", false)]
    [InlineData("Dovan3Scenario", "without the second talk's mark", false)]
    [InlineData("Dovan3Scenario", "friendship 0.2", false)]
    [InlineData("Dovan4Scenario", "as built", true)]
    [InlineData("Dovan4Scenario", "friendship 0", false)]
    [InlineData("Dovan4Scenario", "friendship 0.01", true)]
    [InlineData("Dovan4Scenario", "trust 0.4", false)]
    [InlineData("Dovan4Scenario", "no adherent dealt", false)]
    [InlineData("Dovan4Scenario", "no bug dealt", false)]
    [InlineData("Dovan4Scenario", "no Iko", false)]
    [InlineData("Dovan4Scenario", "without the third talk's mark", false)]
    [InlineData("Dovan5Scenario", "as built", true)]
    [InlineData("Dovan5Scenario", "no doctor dealt", false)]
    [InlineData("Dovan5Scenario", "fourteen aboard", false)]
    [InlineData("Dovan5Scenario", "without his note 2", false)]
    [InlineData("Dovan5Scenario", "without the fourth talk's mark", false)]
    [InlineData("Dovan5Scenario", "friendship 0.2", false)]
    [InlineData("Dovan5Scenario", "trust 0.5", false)]
    [InlineData("Dovan6Scenario", "as built", true)]
    [InlineData("Dovan6Scenario", "two engineer claims awake", false)]
    [InlineData("Dovan6Scenario", "a claim beyond doubt", false)]
    [InlineData("Dovan6Scenario", "a claim beyond doubt, asleep", false)]
    [InlineData("Dovan6Scenario", "Dovan claims engineer", false)]
    [InlineData("Dovan6Scenario", "the player claims engineer", false)]
    [InlineData("Dovan6Scenario", "no bug dealt", false)]
    [InlineData("Dovan6Scenario", "friendship 0", false)]
    [InlineData("Dovan6Scenario", "trust 0.4", false)]
    [InlineData("Dovan6Scenario", "without the third talk's mark", false)]
    [InlineData("Dovan6Scenario", "Dovan not grown enough to freeze them all", false)]
    [InlineData("Dovan7Scenario", "as built", true)]
    [InlineData("Dovan7Scenario", "friendship -0.3", false)]
    [InlineData("Dovan7Scenario", "friendship -0.29", true)]
    [InlineData("Dovan7Scenario", "trust 0.4", true)]
    [InlineData("Dovan7Scenario", "trust 0.39", false)]
    [InlineData("Dovan7Scenario", "the player knows Miro's role", false)]
    [InlineData("Dovan7Scenario", "the player knows another role of Miro's", true)]
    [InlineData("Dovan7Scenario", "Dovan the Kelmir", false)]
    [InlineData("Dovan7Scenario", "the player the adherent", false)]
    [InlineData("Dovan7Scenario", "without the fifth talk's mark", false)]
    [InlineData("Dovan7Scenario", "without story bit 29", false)]
    [InlineData("Dovan7Scenario", "before the first loop with the bug", false)]
    [InlineData("Dovan7Scenario", "an exclusive event runs", false)]
    [InlineData("Dovan7Scenario", "no Miro", false)]
    [InlineData("Dovan7Scenario", "completed", false)]
    public void Each_event_opens_only_within_its_gates(string stage, string change, bool opens)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        gd.SetState(GameData.gs_Night);
        // Ids 3 and 2 are Dovan and Iko. Their seats are read before the switch, since a case may
        // clear Iko's entry.
        int dovan = gd.personFromId[3], iko = gd.personFromId[2];
        // Number dealt per role, indexed by role. The cases that set an entry to 0 rely on the
        // write reaching the game data through this local.
        var dealt = gd.baseData.yakuNum;
        // "as built" has no case and so tests the stage unchanged. A mistyped label would do the
        // same, so labels in the rows must match the cases exactly.
        switch (change)
        {
            case "Iko toward Dovan 0": Friend(gd, iko, dovan, 0f); break;
            case "Iko toward the player 0": Friend(gd, iko, 0, 0f); break;
            // The limit is strict: -0.25 keeps the first event shut and -0.24 opens it.
            case "Dovan toward Iko -0.25": Friend(gd, dovan, iko, -0.25f); break;
            case "Dovan toward Iko -0.24": Friend(gd, dovan, iko, -0.24f); break;
            case "no Miro": Absent(gd, 11); break;
            case "Miro asleep":
                // Miro is put out of action but stays in the lookup. The row expects the event to
                // open, so it needs her in the loop, not awake.
                gd.chara[gd.personFromId[11]].doa = (int)Setting.Doa.doa_Shokei;
                gd.RemakePeopleFlg();
                break;
            case "completed": gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
            case "friendship 0.2": Friend(gd, dovan, 0, 0.2f); break;
            case "friendship 0": Friend(gd, dovan, 0, 0f); break;
            // Pairs with the row at 0 for the fourth event: 0 is shut and 0.01 opens, so
            // friendship must be above zero.
            case "friendship 0.01": Friend(gd, dovan, 0, 0.01f); break;
            case "trust 0.5": Trust(gd, dovan, 0, 0.5f); break;
            // The same value answers differently by event: 0.4 is too little for the fourth and
            // sixth but enough for the seventh, which shuts at 0.39.
            case "trust 0.4": Trust(gd, dovan, 0, 0.4f); break;
            case "trust 0.39": Trust(gd, dovan, 0, 0.39f); break;
            // The seventh event accepts a cool Dovan, but only above -0.3: that value is shut and
            // -0.29 opens.
            case "friendship -0.3": Friend(gd, dovan, 0, -0.3f); break;
            case "friendship -0.29": Friend(gd, dovan, 0, -0.29f); break;
            case "the player knows Miro's role":
            case "the player knows another role of Miro's":
            {
                int miro = gd.personFromId[11];
                var role = (Setting.Yakuwari)gd.chara[miro].i_yaku;
                // Either Miro's real role or a plain different one is written as what the player
                // knows. The event shuts on the real role alone, so a wrong belief does not block
                // it.
                gd.chara[0].knowledge[miro] = change == "the player knows Miro's role" ? role : Setting.Yakuwari.y_Murabito;
                // If Miro's real role were the substitute one, both cases would write the same
                // knowledge and the "another role" row would prove nothing.
                Assert.NotEqual(Setting.Yakuwari.y_Murabito, role);
                break;
            }
            case "Dovan the Kelmir": gd.chara[dovan].i_yaku = (int)Setting.Yakuwari.y_Ravud; break;
            case "the player the adherent": gd.chara[0].i_yaku = (int)Setting.Yakuwari.y_Kyojin; break;
            // Talk marks sit at bit 30 plus the talk's number: 32 for the second up to 35 for the
            // fifth. The shift needs 1UL, because an int shifted by 35 wraps to a shift of 3 and
            // would hit a note bit instead.
            case "without the fifth talk's mark": gd.chara[dovan].allFlg &= ~(1UL << 35); break;
            case "without story bit 29": gd.baseData.sce_all_flg &= ~GameData.saf_Calder4Done; break;
            case "before the first loop with the bug": gd.baseData.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
            case "an exclusive event runs": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "no engineer dealt": dealt[(int)Setting.Yakuwari.y_Uranai] = 0; break;
            case "no guardian dealt": dealt[(int)Setting.Yakuwari.y_Kari] = 0; break;
            case "no bug dealt": dealt[(int)Setting.Yakuwari.y_Fox] = 0; break;
            case "no adherent dealt": dealt[(int)Setting.Yakuwari.y_Kyojin] = 0; break;
            case "no Vesa": Absent(gd, 1); break;
            case "no Iko": Absent(gd, 2); break;
            case "without the second talk's mark": gd.chara[dovan].allFlg &= ~(1UL << 32); break;
            case "without the third talk's mark": gd.chara[dovan].allFlg &= ~(1UL << 33); break;
            case "no doctor dealt": dealt[(int)Setting.Yakuwari.y_Reibai] = 0; break;
            // Changes the head count alone; roles, seats and relations stay as the stage built
            // them.
            case "fourteen aboard": gd.baseData.totalNum = 14; break;
            // Notes use the low bits of the same field that holds the talk marks higher up, so
            // clearing bit 2 leaves the marks intact.
            case "without his note 2": gd.chara[dovan].allFlg &= ~(1UL << 2); break;
            case "without the fourth talk's mark": gd.chara[dovan].allFlg &= ~(1UL << 34); break;
            // Putting one claimant to sleep brings the awake engineer claims down to two, which is
            // too few for the sixth event.
            case "two engineer claims awake": gd.chara[gd.personFromId[5]].doa = (int)Setting.Doa.doa_Shokei; break;
            case "a claim beyond doubt": gd.rate[gd.personFromId[1]] = 1f; break;
            case "a claim beyond doubt, asleep":
                gd.rate[gd.personFromId[1]] = 1f;
                // Sleep alone would also drop the awake claims to two and shut the event for that
                // reason. The extra claimant on the next line keeps the count up, so the certain
                // claim is the one thing left to refuse it.
                gd.chara[gd.personFromId[1]].doa = (int)Setting.Doa.doa_Shokei;
                gd.chara[gd.personFromId[6]].p_yaku = (int)Setting.Yakuwari.y_Uranai; // three claims stay awake
                break;
            case "Dovan claims engineer": gd.chara[dovan].p_yaku = (int)Setting.Yakuwari.y_Uranai; break;
            case "the player claims engineer": gd.chara[0].p_yaku = (int)Setting.Yakuwari.y_Uranai; break;
            case "Dovan not grown enough to freeze them all":
            {
                int ab = Setting.SkillNeedAbil1[(int)Setting.SkillList.sk_Logic_Roller];
                // Takes away Dovan's growth so that his base ability has to carry the skill. The
                // assert below confirms that the base value is under 0.59; a higher one could let
                // the event open and spoil the case.
                gd.chara[dovan].tkelm = 0f;
                Assert.True(Data.Chara[3].abil[ab] < 0.59f);
                break;
            }
        }
        // The cases edit raw fields, so the people flags and then the alive counts per role are
        // rebuilt before the question. Without this a gate that reads them would still see the
        // stage before the change.
        gd.RemakePeopleFlg();
        Ravud.MakeYakuAliveNum(gd);
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    /// <summary>
    /// Checks the rate on both sides of the skill: 2 while the player cannot use it, 1 once he can.
    /// </summary>
    [Fact]
    public void The_first_is_twice_as_rare_until_the_player_could_speak_with_certainty()
    {
        using var f = new SceneFixture(nameof(Loopship.Content.Events.Dovan.Dovan1Scenario));
        var gd = f.Build();
        var sd = new GameData.scenarioData();
        // The ability to move is looked up from the skill's own requirement, so the test follows
        // if that requirement changes.
        int skill = (int)Setting.SkillList.sk_Logic_SayBlackWhite, ab = Setting.SkillNeedAbil1[skill];
        // The character data is static and outlives this fixture, so the old value is kept and
        // restored in the finally block, even when an assert fails.
        float kept = Data.Chara[0].abil[ab];
        try
        {
            Data.Chara[0].abil[ab] = 0f;
            // Confirms that an ability of 0 really withholds the skill, so the rate of 2 below is
            // tied to the cause the test means.
            Assert.False(Ravud.CanGetSkill(0, skill));
            Assert.Equal(2f, f.Scenario.GetRate(gd, ref sd));
            Data.Chara[0].abil[ab] = 1f;
            Assert.True(Ravud.CanGetSkill(0, skill));
            Assert.Equal(1f, f.Scenario.GetRate(gd, ref sd));
        }
        finally { Data.Chara[0].abil[ab] = kept; }
    }
}
