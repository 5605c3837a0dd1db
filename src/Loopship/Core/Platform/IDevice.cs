namespace Loopship.Core.Platform;

/// <summary>The device's system language as the platform reports it.</summary>
public enum DeviceLanguage { Unknown = 0, Japanese, English, Chinese, ChineseSimplified, ChineseTraditional, Other }

/// <summary>Which edition runs: the desktop edition (keyboard and mouse) or the touch edition (phones and tablets).</summary>
public enum Edition { Desktop = 0, Touch = 1 }

/// <summary>Facts about the machine the game runs on.</summary>
public interface IDevice
{
    DeviceLanguage Language { get; }

    /// <summary>The local wall clock (the random seed takes its millisecond).</summary>
    DateTime Now { get; }

    Edition Edition { get; }
}

/// <summary>A device with fixed answers, for the hosts' options and for tests.</summary>
public sealed class FixedDevice : IDevice
{
    private readonly Func<DateTime> _clock;

    public FixedDevice(DeviceLanguage language, Edition edition, Func<DateTime>? clock = null)
    {
        Language = language;
        Edition = edition;
        _clock = clock ?? SystemNow;
    }

    public DeviceLanguage Language { get; }
    public Edition Edition { get; }
    public DateTime Now => _clock();

    /// <summary>The machine's local clock: the one place the game reads it (everything else is handed a clock).</summary>
    public static DateTime SystemNow() => DateTime.Now;

    /// <summary>The language of the process's culture ("ja" Japanese, "zh" Chinese, "en" English, else Other).</summary>
    public static DeviceLanguage FromCultureName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return DeviceLanguage.Unknown;
        var n = name.Replace('_', '-');
        if (n.StartsWith("ja", StringComparison.OrdinalIgnoreCase)) return DeviceLanguage.Japanese;
        if (n.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (n.Contains("Hant", StringComparison.OrdinalIgnoreCase) || n.EndsWith("TW", StringComparison.OrdinalIgnoreCase) ||
                n.EndsWith("HK", StringComparison.OrdinalIgnoreCase)) return DeviceLanguage.ChineseTraditional;
            return DeviceLanguage.ChineseSimplified;
        }
        if (n.StartsWith("en", StringComparison.OrdinalIgnoreCase)) return DeviceLanguage.English;
        return n.Equals("C", StringComparison.OrdinalIgnoreCase) || n.StartsWith("C.", StringComparison.OrdinalIgnoreCase)
            ? DeviceLanguage.Unknown : DeviceLanguage.Other;
    }

    /// <summary>The device language from LANGUAGE, LC_ALL, LC_MESSAGES or LANG (the first set), as a desktop reports it.</summary>
    public static DeviceLanguage FromEnvironment()
    {
        foreach (var v in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = Environment.GetEnvironmentVariable(v);
            if (!string.IsNullOrEmpty(s)) return FromCultureName(s.Split(':')[0]);
        }
        return DeviceLanguage.Unknown;
    }
}
