/*
 * Tests the decisions of one long-running event without playing it: when it opens, how rare it is,
 * what biases it applies, and which of its actions put forward a candidate. The nested Built class
 * stages the event and gives access to its record, its seats and its actions. A typical test
 * changes the record or the game data, writes the record back, sets an opening with Opening, and
 * calls Ask, where positive power means a candidate and negative means none. Two tests also run
 * DoIt and check what it changes. Staged marks are cleared first wherever a case supplies its own.
 */
using Loopship.Content.Events.Fenna;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Fenna;

/// <summary>
/// The gates of Drethmoor's courtship of Fenna on its built stage: the morning's opening test flipped one condition at a
/// time at and beside its limits, the rarity divisors, the taste, the hold on Drethmoor, and the discussion's and the
/// reactions' candidates against the phase's opening.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Fenna1GateTests
{
    /// <summary>
    /// Serves both as the id of the event's record in sceOn and as its index in sce_ind_flg, the
    /// marks kept across loops.
    /// </summary>
    private const int Sid = 116;

    /// <summary>
    /// Owns the fixture, so each test holds it in a using declaration. Building stops at the staged
    /// state; the tests then call the scenario themselves.
    /// </summary>
    private sealed class Built : IDisposable
    {
        public readonly SceneFixture F;
        public readonly GameData Gd;
        /// <summary>
        /// Seats, not person ids. Seats index chara, the bias tables and the bits of peopleFlg, and
        /// must be looked up from the ids after the build.
        /// </summary>
        public readonly int Fenna, Dreth;

        /// <summary>
        /// The text after a colon in the stage name selects another staging of the same event, such
        /// as the discussion or the second night.
        /// </summary>
        public Built(string stage = "Fenna1Scenario")
        {
            F = new SceneFixture(stage);
            Gd = F.Build();
            Fenna = Gd.personFromId[Fenna1Scenario.FennaId];
            Dreth = Gd.personFromId[Fenna1Scenario.DrethId];
        }

        public ScenarioContents Sc => F.Scenario;
        /// <summary>
        /// Searched anew at each use because positions in sceOn can shift. It is -1 once the record
        /// has been removed, and then Record cannot be read.
        /// </summary>
        public int At => Gd.sceOn.FindIndex(s => s.id == Sid);

        /// <summary>
        /// Tests edit a local value and assign it back through the setter, so that Ask, which reads
        /// the record afresh, sees the change.
        /// </summary>
        public GameData.scenarioData Record
        {
            get => Gd.sceOn[At];
            set => Gd.sceOn[At] = value;
        }

        /// <summary>Asks action <paramref name="action"/> for its candidate.</summary>
        public GameData.actionData Ask(int action)
        {
            var sd = Record;
            // Power starts at -1, so an action that declines and leaves it alone reads as no
            // candidate.
            var ad = new GameData.actionData { power = -1f, id = action };
            Sc.actions[action].SelectUser(ref sd, ref ad);
            return ad;
        }

        /// <summary>Makes <paramref name="o"/> the phase's opening record.</summary>
        public void Opening(GameData.actionData o)
        {
            // The discussion is reduced to this single entry and the finish count reset, so the
            // actions find it at index 0 as the phase's opening, with nothing staged before it.
            Gd.actionsDid.Clear();
            Gd.actionsDid.Add(o);
            Gd.doFinishNum = 0;
        }

        public void Dispose() => F.Dispose();
    }

    // ---- opening -------------------------------------------------------------------------------------------------------

    public static IEnumerable<object[]> OpeningCases()
    {
        // The strings double as test names and as instructions: the switch in the test below
        // matches them word for word, so a renamed case has to be renamed there too.
        yield return ["as staged", true];
        yield return ["Drethmoor's note 5 missing", false];
        yield return ["his friendship toward Fenna exactly 0", true];
        yield return ["his friendship toward Fenna just below 0", false];
        yield return ["Fenna hostile before the third night", true];
        yield return ["Fenna hostile after the third night", false];
        yield return ["Fenna crew after the third night", true];
        yield return ["Fenna asleep", false];
        yield return ["the player not awake", false];
        yield return ["Drethmoor exposed", false];
        yield return ["Fenna exposed", false];
        yield return ["the player exposed", false];
        yield return ["another event running", false];
        yield return ["completed", false];
        yield return ["not the morning", false];
        yield return ["the story not past the bug", false];
        // The six ordered pairs among person ids 0, 4 and 5. Trust and rate are directional, so
        // 0->4 and 4->0 are separate conditions.
        foreach (var (x, y) in new[] { (0, 4), (0, 5), (4, 0), (4, 5), (5, 0), (5, 4) })
        {
            // The two limits differ at equality: trust of exactly 0.45 passes, while a rate of
            // exactly 0 refuses.
            yield return [$"trust {x}->{y} exactly 0.45", true];
            yield return [$"trust {x}->{y} below 0.45", false];
            yield return [$"rate {x}->{y} exactly 0", false];
        }
        // The expected result is computed from the role, so three of the eight roles open and five
        // refuse. The enum prints with its y_ prefix, which the parser below relies on.
        foreach (Y role in new[] { Y.y_Uranai, Y.y_Reibai, Y.y_Kari, Y.y_Lover, Y.y_Murabito, Y.y_Kyojin, Y.y_Ravud, Y.y_Fox })
            yield return [$"Drethmoor {role}", role is Y.y_Kari or Y.y_Lover or Y.y_Murabito];
    }

    [Theory]
    [MemberData(nameof(OpeningCases))]
    public void The_morning_opens_the_event_only_with_all_its_conditions(string change, bool opens)
    {
        using var b = new Built();
        var gd = b.Gd;
        var img = gd.baseData;
        int f = b.Fenna, d = b.Dreth;
        // The built stage already has the event's record. It is taken out and the state put back
        // to the morning, so that CanOpen is asked as it would be before the event starts.
        gd.sceOn.RemoveAt(b.At);
        gd.SetState(GameData.gs_Morning);
        // Case names use person ids; id 0 is the player, who sits at seat 0, and other ids go
        // through personFromId.
        int SeatOf(string id) => id == "0" ? 0 : gd.personFromId[int.Parse(id)];
        void Asleep(int s) => gd.peopleFlg[0] &= (ushort)~(1 << s);
        switch (change)
        {
            // 0x20 is bit 5, the note that the fifth event's test finds set after the dinner.
            case "Drethmoor's note 5 missing": gd.chara[d].allFlg &= ~0x20UL; break;
            case "his friendship toward Fenna exactly 0": gd.chara[d].friendship[f] = 0f; break;
            case "his friendship toward Fenna just below 0": gd.chara[d].friendship[f] = -0.01f; break;
            case "Fenna hostile before the third night": gd.chara[f].i_yaku = (int)Y.y_Ravud; break;
            case "Fenna hostile after the third night":
                gd.chara[f].i_yaku = (int)Y.y_Ravud;
                // Hostility alone does not refuse; together with the third night's mark it does.
                // The cases around this one hold one half of the pair each.
                img.sce_ind_flg[Sid] |= Fenna1Scenario.ThirdDone;
                break;
            case "Fenna crew after the third night": img.sce_ind_flg[Sid] |= Fenna1Scenario.ThirdDone; break;
            case "Fenna asleep": Asleep(f); break;
            case "the player not awake": Asleep(0); break;
            case "Drethmoor exposed": gd.peopleFlg[9] |= (ushort)(1 << d); break;
            case "Fenna exposed": gd.peopleFlg[9] |= (ushort)(1 << f); break;
            case "the player exposed": gd.peopleFlg[9] |= 1; break;
            case "another event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": img.sce_ind_flg[Sid] |= 0x2; break;
            case "not the morning": gd.SetState(GameData.gs_Night); break;
            case "the story not past the bug": img.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
            default:
                // The y_ in the prefix keeps role cases apart from names such as the exposed one,
                // and cutting off the leading name leaves text that Enum.Parse accepts, for
                // example y_Kari.
                if (change.StartsWith("Drethmoor y_", StringComparison.Ordinal))
                    gd.chara[d].i_yaku = (int)Enum.Parse<Y>(change["Drethmoor ".Length..]);
                else if (change != "as staged")
                {
                    // "trust 0->4 below 0.45" splits at spaces into trust, 0->4, below and 0.45;
                    // the second part then splits into the one who trusts, 0, and the one trusted,
                    // 4.
                    var parts = change.Split(' ');
                    var pair = parts[1].Split("->");
                    var c = gd.chara[SeatOf(pair[0])];
                    int y = SeatOf(pair[1]);
                    // A rate case has just one value, 0. A trust case gets 0.45 or 0.449, the
                    // nearest pair around the limit.
                    if (parts[0] == "rate") c.p_rate[y] = 0f;
                    else c.p_trust[y] = change.EndsWith("exactly 0.45", StringComparison.Ordinal) ? 0.45f : 0.449f;
                }
                break;
        }
        Assert.Equal(opens, b.Sc.CanOpen(gd));
    }

    // the event's marks kept across loops -> the rarity divisor
    [Theory]
    [InlineData(0x0000, 4f)]
    [InlineData(0x1000, 4f)]
    [InlineData(0x0001, 1f)]
    [InlineData(0x0601, 1f)]
    [InlineData(0x1001, 5f)]
    public void The_rarity_divisor_follows_the_events_marks(int ind, float rate)
    {
        using var b = new Built();
        // The whole mark word is replaced. Without bit 0 the divisor is 4 whether or not 0x1000 is
        // set; with bit 0 it is 1, and 0x1000 on top raises it to 5.
        b.Gd.baseData.sce_ind_flg[Sid] = (ushort)ind;
        var sd = b.Record;
        Assert.Equal(rate, b.Sc.GetRate(b.Gd, ref sd));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_taste_is_drethmoors_regard_for_fenna_whatever_pair_is_named(float friend, float taste)
    {
        using var b = new Built();
        b.Gd.chara[b.Dreth].friendship[b.Fenna] = friend;
        // The taste maps friendship from -1..1 onto 0..1 as (friendship + 1) / 2, so 0 gives 0.5.
        // The two calls name different pairs and must agree, as the result depends on Drethmoor
        // and Fenna alone.
        Assert.Equal(taste, b.Sc.CalTaste(b.Gd, 0, 0), 3);
        Assert.Equal(taste, b.Sc.CalTaste(b.Gd, 3, 7), 3);
    }

    // the record's discussion marks -> Pyrel's cap on trusting Fenna (LuNet is not aboard)
    [Theory]
    [InlineData(0, true)]
    [InlineData(Fenna1Scenario.SpokeUp, false)]
    [InlineData(Fenna1Scenario.Courted, false)]
    public void While_open_drethmoor_holds_fenna_and_pyrel_doubts_her_until_he_speaks(int marks, bool capped)
    {
        // The first half uses a cast without Pyrel and the second half the full one, since the cap
        // falls on Pyrel alone.
        using var b = new Built("Fenna1Scenario:second-alone");
        var gd = b.Gd;
        int f = b.Fenna, d = b.Dreth;
        var sd = b.Record;
        // Both discussion marks are cleared before the case's own is added, so a mark set by the
        // staging cannot lift the cap unnoticed.
        sd.flg = (ushort)((sd.flg & ~(Fenna1Scenario.SpokeUp | Fenna1Scenario.Courted)) | marks);
        b.Sc.CalcBias(gd, ref sd);
        // The bias tables are indexed by the person regarded first and the one who regards second,
        // the reverse of GetInsideTrust(d, f) below.
        Assert.Equal(1f, gd.b_trust_min[f][d]);
        Assert.Equal(1f, gd.b_love_min[f][d]);
        // A floor of 1 lifts the effective value to 1 whatever Drethmoor's stored trust is.
        Assert.Equal(1f, gd.GetInsideTrust(d, f, false), 3);
        Assert.Equal(1f, gd.GetFriend(d, f), 3);
        // Bit f of this buffer entry is the hold on Fenna. CalcBias sets it and Close has to clear
        // it, or it would outlast the event.
        Assert.NotEqual(0, gd.chara[d].buf[13] & (1 << f));
        // Pyrel is not in this cast: nobody's trust in Fenna is capped
        Assert.All(Enumerable.Range(0, gd.chara.Count).Where(s => s != d), s => Assert.Equal(1f, gd.b_trust_max[f][s]));
        b.Sc.Close(gd, ref sd);
        Assert.Equal(0, gd.chara[d].buf[13] & (1 << f));

        using var full = new Built();
        var fd = full.Gd;
        var rec = full.Record;
        rec.flg = (ushort)((rec.flg & ~(Fenna1Scenario.SpokeUp | Fenna1Scenario.Courted)) | marks);
        full.Sc.CalcBias(fd, ref rec);
        int pyrel = fd.personFromId[Fenna1Scenario.PyrelId];
        // The cap of 0.1 applies while neither mark is set; either one alone brings it back to 1,
        // which limits nothing.
        Assert.Equal(capped ? 0.1f : 1f, fd.b_trust_max[full.Fenna][pyrel]);
    }

    [Fact]
    public void The_record_closes_once_drethmoor_is_not_awake()
    {
        using var b = new Built();
        var sd = b.Record;
        // Asked before and after with one bit changed in between, so the closing can be put down
        // to Drethmoor no longer being awake.
        Assert.False(b.Sc.ShouldClose(b.Gd, ref sd));
        b.Gd.peopleFlg[0] &= (ushort)~(1 << b.Dreth);
        Assert.True(b.Sc.ShouldClose(b.Gd, ref sd));
    }

    // ---- speaking up ---------------------------------------------------------------------------------------------------

    /// <summary>The weight's g of the Part less the opening's cpower3, for an opening by <paramref name="a"/> of <paramref name="type"/>.</summary>
    private static float BaseG(GameData gd, int d, int f, int a, int type)
    {
        // Half the difference between his friendship for Fenna and for the opener is added to
        // 0.75, less his restraint when that is positive. With friendships 0.8 and 0.2 and no
        // restraint this gives 1.05.
        float g = 0.75f + (gd.GetFriend(d, f) - gd.GetFriend(d, a)) * 0.5f - Math.Max(0f, Ravud.GetYokushi(d, 0f));
        // Types 2 and 3 also weigh trust, inner in full and public at half, Fenna's less the
        // opener's. Type 3 then loses another 0.25.
        if (type > 1)
            g += gd.GetInsideTrust(d, f, false) + gd.chara[d].p_trust[f] * 0.5f - gd.GetInsideTrust(d, a, false)
                 - gd.chara[d].p_trust[a] * 0.5f - (type == 3 ? 0.25f : 0f);
        return g;
    }

    // the opening's type, where its g stands against the bound 0.0075 -> a candidate, of which form
    [Theory]
    [InlineData(0, 0.002f, 0)]
    [InlineData(0, -0.002f, -1)]
    [InlineData(1, 0.002f, 0)]
    [InlineData(2, 0.002f, 1)]
    [InlineData(2, -0.002f, -1)]
    [InlineData(3, 0.002f, 1)]
    [InlineData(3, -0.002f, -1)]
    public void Drethmoor_speaks_up_only_above_the_bound_in_the_form_of_the_opening(int type, float beside, int form)
    {
        using var b = new Built("Fenna1Scenario:discussion");
        var gd = b.Gd;
        int f = b.Fenna, d = b.Dreth, a = gd.personFromId[1];
        var sd = b.Record;
        sd.flg &= unchecked((ushort)~(Fenna1Scenario.SpokeUp | Fenna1Scenario.Courted));
        b.Record = sd;
        // Clears his engagement, as a set bit 0 would refuse him for a reason other than the
        // weight under test; the line after it clears who has acted this phase.
        gd.chara[d].scenarioFlg = 0;
        gd.peopleFlg[6] = 0;
        // Solved backwards so that the full weight lands beside the bound: BaseG plus cp3 is
        // 0.0075 + beside, which is 0.0095 for +0.002 and 0.0055 for -0.002, whatever the staged
        // relationships are.
        float cp3 = 0.0075f + beside - BaseG(gd, d, f, a, type);
        b.Opening(new GameData.actionData { mainP = a, targetP = f, counterP = -1, type = type, cpower3 = cp3 });
        var ad = b.Ask(0);
        if (form < 0)
        {
            Assert.True(ad.power < 0f);
            return;
        }
        Assert.True(ad.power > 0f);
        Assert.Equal((d, f, form), (ad.mainP, ad.targetP, ad.type));
        // the same opening at type 3 instead of 2 loses the 0.25 and falls below the bound
        if (type == 2)
        {
            // cp3 is kept from type 2, so the total drops from 0.0095 to -0.2405.
            b.Opening(new GameData.actionData { mainP = a, targetP = f, counterP = -1, type = 3, cpower3 = cp3 });
            Assert.True(b.Ask(0).power < 0f);
        }
    }

    // what the discussion holds -> whether Drethmoor may speak up
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("aimed at someone else", false)]
    [InlineData("answered by someone else", false)]
    [InlineData("answered by Drethmoor", true)]
    [InlineData("he acted this phase", false)]
    [InlineData("two candidates, he one", false)]
    [InlineData("already spoke up", false)]
    [InlineData("no opening", false)]
    public void Drethmoor_speaks_up_only_for_an_opening_aimed_at_fenna_he_may_answer(string change, bool candidate)
    {
        using var b = new Built("Fenna1Scenario:discussion");
        var gd = b.Gd;
        int f = b.Fenna, d = b.Dreth, a = gd.personFromId[1], other = gd.personFromId[2];
        var sd = b.Record;
        sd.flg &= unchecked((ushort)~(Fenna1Scenario.SpokeUp | Fenna1Scenario.Courted));
        if (change == "already spoke up") sd.flg |= Fenna1Scenario.SpokeUp;
        b.Record = sd;
        gd.chara[d].scenarioFlg = 0;
        // peopleFlg[6] has a bit for each seat that has acted this phase; setting Drethmoor's
        // makes him unavailable.
        gd.peopleFlg[6] = change == "he acted this phase" ? (ushort)(1 << d) : (ushort)0;
        // peopleFlg[1] is the set of candidates. It normally equals those awake, so being in it
        // does not hinder him; in the narrowed case of two, he is one of them and must stay
        // silent.
        gd.peopleFlg[1] = change == "two candidates, he one" ? (ushort)((1 << d) | (1 << other)) : gd.peopleFlg[0];
        // A cpower3 of 1 leaves the weight from deciding the case, so the result turns on the
        // named condition.
        var o = new GameData.actionData { mainP = a, targetP = change == "aimed at someone else" ? other : f, counterP = -1, cpower3 = 1f };
        if (change == "answered by someone else") o.counterP = other;
        if (change == "answered by Drethmoor") o.counterP = d;
        if (change == "no opening") gd.actionsDid.Clear();
        else b.Opening(o);
        Assert.Equal(candidate, b.Ask(0).power > 0f);
    }

    // the opening's counter person before, chain bit 58 -> what Drethmoor's words add to the opening
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Speaking_up_takes_over_the_openings_answer(bool alreadyHis, bool keepWeight)
    {
        using var b = new Built("Fenna1Scenario:discussion");
        var gd = b.Gd;
        int f = b.Fenna, d = b.Dreth, a = gd.personFromId[1];
        var sd = b.Record;
        sd.flg &= unchecked((ushort)~(Fenna1Scenario.SpokeUp | Fenna1Scenario.Courted));
        b.Record = sd;
        gd.chara[d].scenarioFlg = 0;
        // The starting powers 5, 7 and 0.4 are distinct, so an amount added to the wrong field, or
        // a replacement where an addition is due, shows in the checks below.
        var o = new GameData.actionData { mainP = a, targetP = f, counterP = alreadyHis ? d : -1, cpower = 5f, cpower2 = 7f, cpower3 = 0.4f };
        b.Opening(o);
        gd.actionFlg = keepWeight ? 1UL << Fenna1Scenario.KeepWeightBit : 0UL;
        // The factor on his cover doubles when the opening already named him as the one who
        // answers.
        float k = alreadyHis ? 100f : 50f;
        float logic = Ravud.GetCoverLogic(d, f, 1f) * k + 10000f, perform = Ravud.GetCoverPerform(d, f, 1f) * k + 10000f;
        // The expected amounts come from the same rule functions and are taken before DoIt runs,
        // so its changes to the game data cannot leak into them.
        float w = Ravud.GetCharismaPower(d, Ravud.GetHanronCharismaRate(d, a));
        var ad = new GameData.actionData { mainP = d, targetP = f, id = 0 };
        b.Sc.actions[0].DoIt(ref sd, ref ad);
        // Read again from the list, because the result is judged on the entry stored there and not
        // on the local o.
        var after = gd.actionsDid[0];
        Assert.Equal(d, after.counterP);
        Assert.Equal(5f + logic, after.cpower, 2);
        Assert.Equal(7f + perform, after.cpower2, 2);
        // The first two powers are added to, but this weight is replaced unless the chain bit is
        // set. If w were 0.2, the result would be 0.2 without the bit and 0.6 with it.
        Assert.Equal((keepWeight ? 0.4f : 0f) + w, after.cpower3, 4);
        Assert.Equal(1, gd.chara[d].scenarioFlg & 1);
        Assert.NotEqual(0, sd.flg & ScenarioContents.sof_Begun);
        Assert.NotEqual(0, gd.peopleFlg[6] & (1 << d));
        // Steps left in the queue are dropped, since it hangs on the static Data.sp and they are
        // not played here.
        Data.sp!.scriptQueue.Clear();
    }

    // ---- courting, the reactions ---------------------------------------------------------------------------------------

    // what the discussion holds -> whether Drethmoor courts Fenna (the stage: first night done, phase 2)
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("phase 0", false)]
    [InlineData("phase 1", false)]
    [InlineData("courted this loop", false)]
    [InlineData("first night not done", false)]
    [InlineData("spoke up, never courted", true)]
    [InlineData("spoke up, courted in an earlier loop", false)]
    [InlineData("engaged by another event", false)]
    [InlineData("not a candidate any more", false)]
    public void Drethmoor_courts_fenna_from_the_third_phase_once_the_first_night_is_done(string change, bool candidate)
    {
        using var b = new Built("Fenna1Scenario:discussion");
        var gd = b.Gd;
        int f = b.Fenna, d = b.Dreth;
        var img = gd.baseData;
        var sd = b.Record;
        sd.flg &= unchecked((ushort)~(Fenna1Scenario.SpokeUp | Fenna1Scenario.Courted));
        gd.chara[d].scenarioFlg = 0;
        // Phases count from 0, so 2 is the third, the first in which he may court.
        img.phase = change switch { "phase 0" => 0, "phase 1" => 1, _ => 2 };
        switch (change)
        {
            case "courted this loop": sd.flg |= Fenna1Scenario.Courted; break;
            case "first night not done": img.sce_ind_flg[Sid] &= unchecked((ushort)~Fenna1Scenario.FirstDone); break;
            case "spoke up, never courted":
                sd.flg |= Fenna1Scenario.SpokeUp;
                // The same engagement bit that refuses him in the case of another event is
                // accepted here, because the SpokeUp mark shows that it came from this event.
                gd.chara[d].scenarioFlg = 1;
                break;
            case "spoke up, courted in an earlier loop":
                sd.flg |= Fenna1Scenario.SpokeUp;
                gd.chara[d].scenarioFlg = 1;
                // Kept across loops, unlike the Courted mark in the record. After speaking up, it
                // decides whether he may still court in the same loop.
                img.sce_ind_flg[Sid] |= Fenna1Scenario.CourtedOnce;
                break;
            case "engaged by another event": gd.chara[d].scenarioFlg = 1; break;
            case "not a candidate any more": gd.peopleFlg[9] |= (ushort)(1 << f); break;
        }
        // Written back after the switch, as several cases change the local sd and Ask reads the
        // stored record.
        b.Record = sd;
        gd.peopleFlg[6] = 0;
        var ad = b.Ask(3);
        Assert.Equal(candidate, ad.power > 0f);
        if (candidate) Assert.Equal((1000f, d, f), (ad.power, ad.mainP, ad.targetP));
    }

    // Fenna's removal day (entry + 2 = today marks the night just past), the report's phase, the loop's mark -> a line
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 0, false)]
    [InlineData(255, 0, false)]
    [InlineData(1, 1, false)]
    public void Drethmoor_reacts_in_the_report_only_to_fenna_taken_the_night_just_past(int deadDay, int phase, bool candidate)
    {
        using var b = new Built("Fenna1Scenario:second");
        var gd = b.Gd;
        var img = gd.baseData;
        // With today at 3, an entry of 1 gives 1 + 2 = 3 and counts as the night just past, while
        // 0 gives 2 and is too old.
        img.day = 3;
        img.phase = (byte)phase;
        // 255 stands for not removed. The list is filled with it so that Fenna's entry is the only
        // one that can carry a day.
        for (int s = 0; s < img.deadList.Length; s++) img.deadList[s] = 255;
        img.deadList[b.Fenna] = (byte)deadDay;
        gd.peopleFlg[6] = 0;
        var ad = b.Ask(1);
        Assert.Equal(candidate, ad.power > 0f);
        if (candidate) Assert.Equal((10000f, b.Dreth, b.Fenna, 1), (ad.power, ad.mainP, ad.targetP, ad.type));
        // without the first or second night done, or without this loop's discussion mark, he says nothing
        img.sce_ind_flg[Sid] &= unchecked((ushort)~(Fenna1Scenario.FirstDone | Fenna1Scenario.SecondDone));
        Assert.True(b.Ask(1).power < 0f);
        // The first night's mark is put back, so the refusal that follows comes from the record's
        // discussion marks and not from the nights.
        img.sce_ind_flg[Sid] |= Fenna1Scenario.FirstDone;
        // without this loop's discussion mark he says nothing
        var sd = b.Record;
        sd.flg &= unchecked((ushort)~(Fenna1Scenario.SpokeUp | Fenna1Scenario.Courted));
        b.Record = sd;
        Assert.True(b.Ask(1).power < 0f);
    }

    // the vote's opening -> Drethmoor's line
    [Theory]
    [InlineData("Fenna chosen", true)]
    [InlineData("someone else chosen", false)]
    [InlineData("no opening", false)]
    [InlineData("he is a candidate himself", false)]
    public void Drethmoor_speaks_when_the_vote_chooses_fenna(string change, bool candidate)
    {
        using var b = new Built();
        var gd = b.Gd;
        int f = b.Fenna, d = b.Dreth;
        // Fenna is the sole candidate by default; adding Drethmoor's bit in the next case silences
        // him, even though she is chosen.
        gd.peopleFlg[1] = (ushort)(1 << f);
        gd.peopleFlg[6] = 0;
        if (change == "he is a candidate himself") gd.peopleFlg[1] |= (ushort)(1 << d);
        // In the vote the opening's mainP is the person chosen, with no target, unlike in the
        // discussion, where mainP is the one who accuses.
        if (change == "no opening") gd.actionsDid.Clear();
        else b.Opening(new GameData.actionData { mainP = change == "someone else chosen" ? gd.personFromId[1] : f, targetP = -1 });
        var ad = b.Ask(2);
        Assert.Equal(candidate, ad.power > 0f);
        if (candidate) Assert.Equal((d, f), (ad.mainP, ad.targetP));
    }

    [Fact]
    public void Courting_sets_bits_1_to_31_of_the_chain_and_leaves_the_upper_half()
    {
        using var b = new Built();
        var a = b.Sc.actions[3];
        ulong before = 0xA5A5_0000_0000_0001UL;
        // The bits to set are applied before those to clear. The start value has bit 0 set and a
        // pattern in the upper half: bit 0 is cleared, 1 to 31 become set and 0xA5A5_0000 stays.
        ulong after = (before | a.changedActionFlg) & ~a.reduceActionFlg;
        Assert.Equal(0xA5A5_0000_FFFF_FFFEUL, after);
    }
    // ---- the nights' placements ------------------------------------------------------------------------------------

    // the nights done (kept across loops), the record's marks, what else the night holds -> the placement arranged
    [Theory]
    [InlineData(0x000, Fenna1Scenario.SpokeUp, "", 4)]
    [InlineData(0x000, Fenna1Scenario.Courted, "", 4)]
    [InlineData(0x000, 0, "", -1)]
    [InlineData(0x000, Fenna1Scenario.SpokeUp | Fenna1Scenario.FirstPlayed, "", -1)]
    [InlineData(0x000, Fenna1Scenario.SpokeUp | Fenna1Scenario.Meeting, "", -1)]
    [InlineData(0x200, Fenna1Scenario.SpokeUp, "", -1)]
    [InlineData(0xA00, Fenna1Scenario.SpokeUp, "", 6)]
    [InlineData(0xA00, Fenna1Scenario.SpokeUp | Fenna1Scenario.SecondPlayed, "", -1)]
    [InlineData(0xA00, Fenna1Scenario.SpokeUp, "dormitory taken", -1)]
    [InlineData(0xA00, Fenna1Scenario.SpokeUp, "Drethmoor placed", -1)]
    [InlineData(0xE00, Fenna1Scenario.Courted, "", 15)]
    [InlineData(0xE00, Fenna1Scenario.Courted, "lab taken", -1)]
    [InlineData(0xE00, Fenna1Scenario.Courted | Fenna1Scenario.ThirdPlayed, "", -1)]
    [InlineData(0x1E00, Fenna1Scenario.Courted, "", -1)]
    [InlineData(0x000, Fenna1Scenario.SpokeUp, "friendship exactly 0.5", 4)]
    [InlineData(0x000, Fenna1Scenario.SpokeUp, "friendship below 0.5", -1)]
    [InlineData(0x000, Fenna1Scenario.SpokeUp, "trust exactly 0", -1)]
    [InlineData(0xE00, Fenna1Scenario.Courted, "Fenna exposed", -1)]
    public void Each_night_arranges_only_the_meeting_that_is_due(int done, int marks, string change, int arranged)
    {
        using var b = new Built();
        var gd = b.Gd;
        int f = b.Fenna, d = b.Dreth;
        // Bit 0 is set in all the cases, so the done column needs to list just the marks of the
        // nights.
        gd.baseData.sce_ind_flg[Sid] = (ushort)(done | 0x1);
        var sd = b.Record;
        // The low byte of the staged record is kept and everything above it replaced by the case's
        // marks, so no staged meeting or played mark survives.
        sd.flg = (ushort)((sd.flg & 0xFF) | marks);
        b.Record = sd;
        gd.SetState(GameData.gs_FreeTime);
        switch (change)
        {
            // 0x83 is the in-use bit plus seat 3, the same form that DoIt writes for its host.
            case "dormitory taken": gd.placeUsed[Fenna1Scenario.Dormitory] = 0x83; break;
            case "lab taken": gd.placeUsed[Fenna1Scenario.Lab] = 0x83; break;
            case "Drethmoor placed": gd.chara[d].place = 5; break;
            case "friendship exactly 0.5": gd.chara[d].friendship[f] = 0.5f; break;
            case "friendship below 0.5": gd.chara[d].friendship[f] = 0.49f; break;
            case "trust exactly 0": gd.chara[d].i_trust[f] = 0f; break;
            case "Fenna exposed": gd.peopleFlg[9] |= (ushort)(1 << f); break;
        }
        // All three placements are asked, so a row also shows that the other two meetings hold
        // back, not merely that the due one is offered.
        var offered = new[] { 4, 6, 15 }.Where(a => b.Ask(a).power > 0f).ToArray();
        Assert.Equal(arranged < 0 ? Array.Empty<int>() : new[] { arranged }, offered);
        if (arranged < 0) return;
        // arranging it places the night's host and marks the record with the meeting it is
        var ad = b.Ask(arranged);
        b.Sc.actions[arranged].DoIt(ref sd, ref ad);
        // Fenna hosts the third meeting in the lab, and Drethmoor the first two in the dormitory.
        int host = arranged == 15 ? f : d;
        byte place = arranged == 15 ? Fenna1Scenario.Lab : Fenna1Scenario.Dormitory;
        Assert.Equal(place, gd.chara[host].place);
        Assert.Equal((byte)(host | 0x80), gd.placeUsed[place]);
        // peopleFlg[5] carries a bit for each seat already placed this night.
        Assert.NotEqual(0, gd.peopleFlg[5] & (1 << host));
        // The mask 0x9800 joins 0x8000, present after any of the three, with 0x0800 for the second
        // meeting and 0x1000 for the third. The first has neither, so a wrong extra bit fails the
        // check as well.
        ushort meeting = arranged switch { 4 => 0x8000, 6 => 0x8800, _ => 0x9000 };
        Assert.Equal(meeting, sd.flg & 0x9800);
    }
}
