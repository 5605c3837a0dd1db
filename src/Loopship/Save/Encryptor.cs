using System.Security.Cryptography;
using System.Text;

namespace Loopship.Save;

/// <summary>
/// The cipher layer of a save file: AES-128-CBC with PKCS#7 padding over the whole gzip stream, key and IV from
/// PBKDF2-HMAC-SHA1 (1000 iterations) over the configured password and salt.
/// </summary>
public static class Encryptor
{
    public const int KeySize = 128;
    public const int BlockSize = 128;
    public const int IterationCount = 1000;

    private static SaveCipherSettings s_settings = SaveCipherSettings.Default;

    /// <summary>The pair used by every later call; set once at start-up from the environment settings.</summary>
    public static SaveCipherSettings Settings
    {
        get => s_settings;
        set => s_settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static byte[] Encrypt(byte[] plain) => Encrypt(plain, s_settings);

    public static byte[] Decrypt(byte[] cipher) => Decrypt(cipher, s_settings);

    internal static byte[] Encrypt(byte[] plain, SaveCipherSettings settings)
    {
        using var aes = Create(settings, out var iv);
        return aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
    }

    /// <summary>The plaintext with its padding removed; <see cref="SaveFormatException"/> for a wrong length or padding.</summary>
    internal static byte[] Decrypt(byte[] cipher, SaveCipherSettings settings)
    {
        if (cipher.Length == 0 || cipher.Length % (BlockSize / 8) != 0)
            throw new SaveFormatException("the file's length is not a whole number of cipher blocks");
        using var aes = Create(settings, out var iv);
        try
        {
            return aes.DecryptCbc(cipher, iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException e)
        {
            throw new SaveFormatException("the file does not decrypt (wrong padding)", e);
        }
    }

    /// <summary>The cipher text of the plain text into a buffer at least <see cref="CipherLength"/> long; its length.</summary>
    internal static int EncryptInto(ReadOnlySpan<byte> plain, Span<byte> destination)
    {
        using var aes = Create(s_settings, out var iv);
        return aes.EncryptCbc(plain, iv, destination, PaddingMode.PKCS7);
    }

    /// <summary>Bytes of the cipher text of that many plain bytes (the padding always adds 1 to 16).</summary>
    internal static int CipherLength(int plainLength) => (plainLength / (BlockSize / 8) + 1) * (BlockSize / 8);

    // Key and IV of each pair, derived once: the derivation is a thousand rounds of a hash, and every file of a run
    // uses the same pair.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string, string), (byte[] Key, byte[] IV)> s_derived = new();

    /// <summary>Key (bytes 0..15) and IV (bytes 16..31) derived from the pair (the same arrays every time: never written to).</summary>
    internal static (byte[] Key, byte[] IV) DeriveKeyAndIV(SaveCipherSettings settings)
        => s_derived.GetOrAdd((settings.Password, settings.Salt), static pair => Derive(pair.Item1, pair.Item2));

    /// <summary>
    /// Derives the current settings' key and IV and runs the cipher once over a block of zeros, so that the first
    /// save or load of a run finds the key made and the cipher library loaded. Any thread; nothing is read or written.
    /// </summary>
    public static void WarmUp()
    {
        var settings = s_settings;
        _ = Decrypt(Encrypt(new byte[BlockSize / 8], settings), settings);
    }

    private static (byte[] Key, byte[] IV) Derive(string password, string salt)
    {
        byte[] derived = Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(salt),
            IterationCount, HashAlgorithmName.SHA1, KeySize / 8 + BlockSize / 8);
        return (derived[..(KeySize / 8)], derived[(KeySize / 8)..]);
    }

    private static Aes Create(SaveCipherSettings settings, out byte[] iv)
    {
        var (key, derivedIv) = DeriveKeyAndIV(settings);
        var aes = Aes.Create();
        aes.KeySize = KeySize;
        aes.BlockSize = BlockSize;
        aes.Key = key;
        iv = derivedIv;
        return aes;
    }
}
