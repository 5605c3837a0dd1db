/*
 * Checks the static helpers of Util: seeded random numbers, bit counting, splitting and
 * placeholder filling, the edition check and menu key repeat. Util takes its random source, clock,
 * seed override and device query from replaceable static members, and the tests put fixed ones
 * there to reach exact edge values. Those replacements outlive a test, so the constructor and
 * Dispose reset them and the class joins the global state collection. FixedSource and HeldInput
 * stand in for the random generator and the controller.
 */
using Loopship.Core;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Core;

[Collection(GlobalStateCollection.Name)]
public sealed class UtilTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body and the test, so this holds the source
    /// that was in place before a test swaps it.
    /// </summary>
    private readonly IRandomSource _saved = Util.RandomSource;

    // The seed override is what a headless start-up sets from its platform; these checks begin without one.
    public UtilTests() => Util.SeedOverride = null;

    /// <summary>
    /// LocalNow is not restored here; a test that replaces it must put it back itself.
    /// </summary>
    public void Dispose()
    {
        Util.RandomSource = _saved;
        Util.SeedOverride = null;
        Setting.isPlatformMobile = true;
        Util.HasSystemFeature = null;
    }

    /// <summary>A source that replays fixed values, for the ends of the ranges.</summary>
    private sealed class FixedSource : IRandomSource
    {
        /// <summary>
        /// Needs at least one value, since the index is taken modulo the length.
        /// </summary>
        private readonly uint[] _values;
        private int _i;
        public FixedSource(params uint[] values) => _values = values;
        /// <summary>
        /// Ignores the seed and only rewinds to the first value.
        /// </summary>
        public void Seed(int seed) => _i = 0;
        /// <summary>
        /// Each draw uses up a value, rejected ones included, and the list starts again after its
        /// end.
        /// </summary>
        public uint NextUInt32() => _values[_i++ % _values.Length];
    }

    /// <summary>
    /// The draws share one static source, so each run must be seeded again just before it. The
    /// third run guards against a SetRand that ignores its argument.
    /// </summary>
    [Fact]
    public void SameSeedGivesSameSequence()
    {
        Util.SetRand(1234);
        var a = Enumerable.Range(0, 50).Select(_ => Util.GetRand(1000)).ToArray();
        Util.SetRand(1234);
        var b = Enumerable.Range(0, 50).Select(_ => Util.GetRand(1000)).ToArray();
        Util.SetRand(1235);
        var c = Enumerable.Range(0, 50).Select(_ => Util.GetRand(1000)).ToArray();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void SetRandUsesTheOverrideInsteadOfTheClock()
    {
        Util.SeedOverride = 77;
        Util.SetRand();
        float a = Util.GetRandF();
        Util.SetRand(77);
        Assert.Equal(a, Util.GetRandF());
    }

    /// <summary>
    /// The clock is read only because the constructor cleared SeedOverride. The wide bound of 2^30
    /// makes a chance match between different seeds very unlikely.
    /// </summary>
    [Fact]
    public void SetRandSeedsFromTheMillisecondOfTheLocalClock()
    {
        var saved = Util.LocalNow;
        try
        {
            Util.LocalNow = () => new DateTime(2026, 1, 1, 10, 0, 0, 999);
            Util.SetRand();
            int a = Util.GetRand(1 << 30);
            Util.SetRand(999);
            Assert.Equal(a, Util.GetRand(1 << 30));
        }
        finally { Util.LocalNow = saved; }
    }

    [Fact]
    public void GetRandFReachesBothEnds()
    {
        // the grid has 2^24 + 1 points; values below 2^32 mod (2^24 + 1) = 2^24 − 255 are rejected
        const uint bound = (1u << 24) + 1;
        // Values below 16776961 are rejected, so 5 is skipped. 16777217 modulo the bound is 0 and
        // gives 0; 16777216 stays as it is and, divided by 2^24, gives exactly 1.
        Util.RandomSource = new FixedSource(5, bound, bound - 1); // 5: rejected, then 0 and the top point
        Assert.Equal(0f, Util.GetRandF());
        Assert.Equal(1f, Util.GetRandF());
    }

    /// <summary>
    /// 1 itself is a possible result, so an index made by multiplying with a count can equal that
    /// count.
    /// </summary>
    [Fact]
    public void GetRandFStaysInsideTheClosedUnitInterval()
    {
        Util.SetRand(5);
        for (int i = 0; i < 10000; i++)
        {
            float f = Util.GetRandF();
            Assert.InRange(f, 0f, 1f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-3)]
    public void GetRandOfAtMostOneIsZero(int max)
    {
        Util.SetRand(9);
        for (int i = 0; i < 100; i++) Assert.Equal(0, Util.GetRand(max));
    }

    /// <summary>
    /// A value outside 0 to 6 would throw at the array access. The fixed seed makes the 2000 draws
    /// repeatable, so the test cannot fail now and then by chance.
    /// </summary>
    [Fact]
    public void GetRandCoversItsWholeRange()
    {
        Util.SetRand(3);
        var seen = new bool[7];
        for (int i = 0; i < 2000; i++) seen[Util.GetRand(7)] = true;
        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void GetRandRejectsTheShortLastRunInsteadOfFavouringLowValues()
    {
        // bound 3: 2^32 mod 3 = 1, so the value 0 is rejected and the next one is used
        Util.RandomSource = new FixedSource(0, 5);
        // 5 modulo 3 is 2. Without the rejection the first value, 0, would be used and the result
        // would be 0.
        Assert.Equal(2, Util.GetRand(3));
    }

    /// <summary>
    /// 0x1FFFF has seventeen bits set, and the seventeenth must not be counted.
    /// </summary>
    [Theory]
    [InlineData(0x1FFFFu, 16)]
    [InlineData(0xFFFF0000u, 0)]
    [InlineData(0x8001u, 2)]
    [InlineData(0u, 0)]
    public void Count16CountsOnlyTheLowSixteenBits(uint v, int expected) => Assert.Equal(expected, Util.Count16(v));

    /// <summary>
    /// The number of pieces is the number of delimiters plus one, so even an empty string gives one
    /// empty piece.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "" })]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData("a|b;c", new[] { "a", "b", "c" })]
    [InlineData(",", new[] { "", "" })]
    public void SplitKeepsEmptyPieces(string s, string[] expected)
        => Assert.Equal(expected, Util.Split(s, new[] { ',', '|', ';' }));

    /// <summary>
    /// string.Split with an empty delimiter array splits at white space; the space and tab here
    /// show that Util.Split does not.
    /// </summary>
    [Fact]
    public void SplitWithoutDelimitersGivesTheWholeString()
        => Assert.Equal(new[] { "a b\tc" }, Util.Split("a b\tc", Array.Empty<char>()));

    [Fact]
    public void ReplaceChangesEveryOccurrenceInPlace()
    {
        string s = "{0} and {0}";
        Util.Replace(ref s, "{0}", "Vesa");
        Assert.Equal("Vesa and Vesa", s);
        // string.Replace throws on an empty search text, so Util.Replace has to handle this case
        // itself.
        Util.Replace(ref s, "", "x"); // an empty target changes nothing
        Assert.Equal("Vesa and Vesa", s);
    }

    [Fact]
    public void PlaceholdersAreFilledInOnePass()
    {
        // a player name that itself looks like a placeholder is never expanded again
        Assert.Equal("{1} met Iko", Util.FillPlaceholders("{0} met {1}", "{1}", "Iko"));
        // Replacing {0} and then {1} over the whole string would give "Iko met Iko" for both
        // templates.
        Assert.Equal("Iko met {1}", Util.FillPlaceholders("{1} met {0}", "{1}", "Iko"));
    }

    /// <summary>
    /// Six arguments cover indexes 0 to 5. An index past them, an unclosed brace and an empty pair
    /// are copied unchanged.
    /// </summary>
    [Theory]
    [InlineData("{0}{1}{2}{3}{4}{5}", "abcdef")]
    [InlineData("{6} {0}", "{6} a")]
    [InlineData("{0", "{0")]
    [InlineData("{}", "{}")]
    [InlineData("x{0}", "xa")]
    public void PlaceholdersOutsideTheArgumentsStay(string template, string expected)
        => Assert.Equal(expected, Util.FillPlaceholders(template, "a", "b", "c", "d", "e", "f"));

    [Fact]
    public void PlaceholderWithoutValueStays()
        => Assert.Equal("was {3}", Util.FillPlaceholders("{0} {3}", "was"));

    /// <summary>
    /// The result is inverted: having the feature means the PC edition, so isPlatformMobile becomes
    /// false.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void EditionCheckFollowsTheDeviceFeature(bool hasFeature, bool mobile)
    {
        string? asked = null;
        Util.HasSystemFeature = f => { asked = f; return hasFeature; };
        Util.CheckGooglePlayGamesPC();
        Assert.Equal(mobile, Setting.isPlatformMobile);
        Assert.Equal(!mobile, Util.IsGooglePlayGamesPC());
        Assert.Equal("com.google.android.play.feature.HPE_EXPERIENCE", asked);
    }

    /// <summary>
    /// Pressed holds new presses and Held the frame counts. Neither updates the other, so a test
    /// sets both to imitate a real key.
    /// </summary>
    private sealed class HeldInput : IControllerInput
    {
        public readonly HashSet<int> Pressed = new();
        public readonly int[] Held = new int[4]; // frames held per direction: 0 down, 1 right, 2 up, 3 left
        public bool IsButtonPressed(int key) => Pressed.Contains(key);
        public bool IsButtonDown(int key) => false;
        public bool IsMouseEnterPressed() => false;
        public bool IsDirPressing(int dir, int firstBeat, int contBeat)
        {
            int h = Held[dir];
            // True at firstBeat and then at each contBeat frames: 30 and 8 give 30, 38, 46. The
            // test for a positive contBeat comes first because the remainder by zero would throw.
            return contBeat > 0 && h >= firstBeat && (h - firstBeat) % contBeat == 0;
        }
    }

    [Fact]
    public void HeldDownRepeatsAtThirtyThenEveryEightFrames()
    {
        var input = new HeldInput();
        var fired = new List<int>();
        for (int frame = 1; frame <= 46; frame++)
        {
            // A new press lasts one frame; left in place, it would fire on each frame and hide the
            // repeat timing.
            input.Pressed.Clear();
            if (frame == 1) input.Pressed.Add(8);
            input.Held[0] = frame;
            if (Util.IsMenuUpDown(input, 30, 8) == 1) fired.Add(frame);
        }
        Assert.Equal(new[] { 1, 30, 38, 46 }, fired);
    }

    /// <summary>
    /// New presses are looked at before held directions, so key 7 gives -1 although down is due to
    /// repeat. Keys 9 and 10 together cancel to 0, and a null input also gives 0.
    /// </summary>
    [Fact]
    public void EdgePressesWinAndRepeatNeedsAPositiveBeat()
    {
        var input = new HeldInput();
        input.Pressed.Add(7);
        input.Held[0] = 30; // held down, but the up edge comes first
        Assert.Equal(-1, Util.IsMenuUpDown(input, 30, 8));
        input.Pressed.Clear();
        Assert.Equal(0, Util.IsMenuUpDown(input, 30, 0));
        input.Pressed.Add(10);
        Assert.Equal(1, Util.IsMenuLeftRight(input, 30, 8));
        input.Pressed.Add(9);
        Assert.Equal(0, Util.IsMenuLeftRight(input, 30, 8));
        Assert.Equal(0, Util.IsMenuUpDown(null, 30, 8));
    }
}
