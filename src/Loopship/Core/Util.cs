namespace Loopship.Core;

/// <summary>Static helpers: the one random source, bit counting, string splitting, menu stepping and the edition check.</summary>
public static class Util
{
    /// <summary>Two ints, width and height (the authoring size 960 by 540).</summary>
    public sealed class SizeInt2D
    {
        public int width;
        public int height;

        public SizeInt2D(int w, int h)
        {
            width = w;
            height = h;
        }
    }

    /// <summary>Feature string the desktop edition of the games service reports.</summary>
    public const string PcFeatureName = "com.google.android.play.feature.HPE_EXPERIENCE";

    private static IRandomSource s_random = new XoshiroRandomSource(0);

    /// <summary>
    /// When set, <see cref="SetRand()"/> seeds with this value instead of the clock (reproducible runs, tests).
    /// </summary>
    public static int? SeedOverride { get; set; }

    /// <summary>The local clock used to seed at start-up; replaceable by the platform.</summary>
    public static Func<DateTime> LocalNow { get; set; } = Platform.FixedDevice.SystemNow;

    /// <summary>
    /// Asks the device whether the desktop-edition feature is present; set by the platform layer.
    /// The argument is the feature string. Without a probe the answer is false (touch edition).
    /// </summary>
    public static Func<string, bool>? HasSystemFeature { get; set; }

    /// <summary>The random source in use. Replace it to inject a scripted source in tests.</summary>
    public static IRandomSource RandomSource
    {
        get => s_random;
        set => s_random = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Seeds the random source with the millisecond part (0..999) of the local time, or with
    /// <see cref="SeedOverride"/> when it is set. Called once at start-up; returns 1.
    /// </summary>
    public static int SetRand()
    {
        int seed = SeedOverride ?? LocalNow().Millisecond;
        s_random.Seed(seed);
        return 1;
    }

    /// <summary>Seeds the random source with <paramref name="seed"/>; returns 1.</summary>
    public static int SetRand(int seed)
    {
        s_random.Seed(seed);
        return 1;
    }

    /// <summary>A uniform float in [0, 1], both ends possible.</summary>
    public static float GetRandF()
    {
        // 2^24 + 1 equally likely grid points 0, 1/2^24, ..., 1: every one is exact in a float.
        const uint Steps = 1u << 24;
        uint v = Below(Steps + 1);
        return v / (float)Steps;
    }

    /// <summary>A uniform int in [0, max − 1]; 0 when max is 0 or less (no draw is made then).</summary>
    public static int GetRand(int max)
    {
        if (max <= 1) return 0;
        return (int)Below((uint)max);
    }

    /// <summary>Unbiased uniform value in [0, bound) (bound ≥ 1), by rejection of the short last run.</summary>
    private static uint Below(uint bound)
    {
        uint threshold = unchecked(0u - bound) % bound; // 2^32 mod bound
        while (true)
        {
            uint r = s_random.NextUInt32();
            if (r >= threshold) return r % bound;
        }
    }

    /// <summary>The number of set bits among the low 16 bits of <paramref name="v"/>.</summary>
    public static int Count16(uint v) => System.Numerics.BitOperations.PopCount(v & 0xFFFFu);

    /// <summary>The pieces of <paramref name="str"/> between any of the delimiters; empty pieces kept.</summary>
    public static List<string> Split(string str, char[] delim)
        // string.Split treats an empty delimiter set as "split at white space"; here no delimiter means one piece
        => delim.Length == 0 ? new List<string> { str } : new List<string>(str.Split(delim));

    /// <summary>Replaces every occurrence of <paramref name="tgtstr"/> in <paramref name="str"/> by <paramref name="aftstr"/>.</summary>
    public static void Replace(ref string str, string tgtstr, string aftstr)
    {
        if (string.IsNullOrEmpty(tgtstr)) return;
        str = str.Replace(tgtstr, aftstr, StringComparison.Ordinal);
    }

    /// <summary>Menu step up/down with key repeat: -1 up, +1 down, 0 none.</summary>
    public static int IsMenuUpDown(IControllerInput? controllerContext, int firstBeat, int contBeat)
        => MenuStep(controllerContext, 8, 7, 0, 2, firstBeat, contBeat);

    /// <summary>Menu step left/right with key repeat: -1 left, +1 right, 0 none.</summary>
    public static int IsMenuLeftRight(IControllerInput? controllerContext, int firstBeat, int contBeat)
        => MenuStep(controllerContext, 10, 9, 1, 3, firstBeat, contBeat);

    private static int MenuStep(IControllerInput? c, int plusKey, int minusKey, int plusDir, int minusDir,
        int firstBeat, int contBeat)
    {
        if (c == null) return 0;
        int r = (c.IsButtonPressed(plusKey) ? 1 : 0) - (c.IsButtonPressed(minusKey) ? 1 : 0);
        if (r != 0 || contBeat < 1) return r;
        return (c.IsDirPressing(plusDir, firstBeat, contBeat) ? 1 : 0)
             - (c.IsDirPressing(minusDir, firstBeat, contBeat) ? 1 : 0);
    }

    /// <summary>Decides the edition once at start-up from the device feature probe.</summary>
    public static void CheckGooglePlayGamesPC()
    {
        bool pc = HasSystemFeature?.Invoke(PcFeatureName) ?? false;
        Setting.isPlatformMobile = !pc;
    }

    /// <summary>True on the desktop edition.</summary>
    public static bool IsGooglePlayGamesPC() => !Setting.isPlatformMobile;

    /// <summary>
    /// Replaces the placeholders "{0}".."{5}" of <paramref name="template"/> by <paramref name="args"/> in one
    /// pass over the template: a value is never searched again, so a name that itself holds "{1}" stays as it
    /// is. A placeholder without a value (index beyond the arguments, or a null argument) stays unchanged. Values are
    /// names (the player's own among them), so none can open label mark-up (see <see cref="TextArea.EscapePlayerText"/>).
    /// </summary>
    public static string FillPlaceholders(string template, params string?[] args)
    {
        if (template.IndexOf('{') < 0 || args.Length == 0) return template;
        var sb = new System.Text.StringBuilder(template.Length + 16);
        int i = 0;
        while (i < template.Length)
        {
            char c = template[i];
            if (c == '{' && i + 2 < template.Length && template[i + 2] == '}')
            {
                int n = template[i + 1] - '0';
                if (n >= 0 && n <= 5 && n < args.Length && args[n] != null)
                {
                    sb.Append(TextArea.EscapePlayerText(args[n]));
                    i += 3;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }
}
