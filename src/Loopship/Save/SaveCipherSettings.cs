namespace Loopship.Save;

/// <summary>
/// The password and salt from which the save files' key and IV are derived. They are the build's settings: the
/// defaults below unless the environment settings <c>LOOPSHIP_SAVE_PASSWORD</c> and <c>LOOPSHIP_SAVE_SALT</c> give
/// others. Files written under one pair read back only under the same pair. This is the format's obfuscation, not
/// protection: the values are never logged and never written anywhere.
/// </summary>
public sealed class SaveCipherSettings
{
    public const string PasswordVariable = "LOOPSHIP_SAVE_PASSWORD";
    public const string SaltVariable = "LOOPSHIP_SAVE_SALT";

    private const string DefaultPassword = "LoopShipK";
    private const string DefaultSalt = "kelmir#8";

    /// <summary>The build's default pair.</summary>
    public static SaveCipherSettings Default { get; } = new(DefaultPassword, DefaultSalt);

    internal string Password { get; }
    internal string Salt { get; }

    private SaveCipherSettings(string password, string salt)
    {
        Password = password;
        Salt = salt;
    }

    /// <summary>A pair checked for the format's shape: 9 ASCII letters and 8 ASCII characters.</summary>
    public static SaveCipherSettings Create(string password, string salt)
    {
        if (!IsValidPassword(password))
            throw new SaveSettingsException($"The save password must be exactly 9 ASCII letters (A-Z, a-z).");
        if (!IsValidSalt(salt))
            throw new SaveSettingsException($"The save salt must be exactly 8 ASCII characters.");
        return new SaveCipherSettings(password, salt);
    }

    /// <summary>
    /// The pair from the environment, each value falling back to the default when its variable is unset or empty.
    /// A value that is set but malformed raises <see cref="SaveSettingsException"/>, naming the variable, not the value.
    /// </summary>
    public static SaveCipherSettings FromEnvironment() => FromValues(
        Environment.GetEnvironmentVariable(PasswordVariable),
        Environment.GetEnvironmentVariable(SaltVariable));

    internal static SaveCipherSettings FromValues(string? password, string? salt)
    {
        string p = string.IsNullOrEmpty(password) ? DefaultPassword : password;
        string s = string.IsNullOrEmpty(salt) ? DefaultSalt : salt;
        if (!IsValidPassword(p))
            throw new SaveSettingsException($"{PasswordVariable} must be exactly 9 ASCII letters (A-Z, a-z); fix or unset it.");
        if (!IsValidSalt(s))
            throw new SaveSettingsException($"{SaltVariable} must be exactly 8 ASCII characters; fix or unset it.");
        return new SaveCipherSettings(p, s);
    }

    public static bool IsValidPassword(string? p) => p is { Length: 9 } && p.All(char.IsAsciiLetter);

    public static bool IsValidSalt(string? s) => s is { Length: 8 } && s.All(char.IsAscii);

    /// <summary>Never shows the values.</summary>
    public override string ToString() => nameof(SaveCipherSettings);
}

/// <summary>A save setting that is set but unusable; start-up stops with its message.</summary>
public sealed class SaveSettingsException : Exception
{
    public SaveSettingsException(string message) : base(message) { }
}
