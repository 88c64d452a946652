/*
 * Makes and checks the salted hash that stands for the developer password. HashPassword derives a
 * hash from a new salt and writes scheme, iteration count, salt and hash as one text;
 * IsDeveloperPassword takes such a text apart and repeats the derivation with the stored salt and
 * count. Validate uses the same parser through PasswordHashProblem, which puts into words what
 * IsDeveloperPassword answers only with false.
 */
using System.Security.Cryptography;
using System.Text;

using Duskhand.Platform.Services;

namespace TALMOR;

public sealed partial record BuildSettings
{
    private const string HashScheme = "pbkdf2-sha256";
    private const int DefaultIterations = 210_000;
    private const int MinimumIterations = 10_000;

    // About a third of a second on a desktop; more would keep a login waiting for seconds.
    private const int MaximumIterations = 1_000_000;
    /// <summary>
    /// The exact length of a new salt, but only the minimum for a stored one.
    /// </summary>
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    // A working stand-in for builds and tests; a release ships its own hash in the settings file.
    private const string PlaceholderPasswordHash = "pbkdf2-sha256$210000$ZHVza2hhbmQtcGxhY2Vob2xkZXI=$rjlTw7miPPCwp/5IjDhanUsbtdkbd4Z8uQVjiBl3m5c=";

    /// <summary>A salted hash of <paramref name="password"/> in the form <see cref="DeveloperPasswordHash"/> takes.</summary>
    public static string HashPassword(string password, int iterations = DefaultIterations)
    {
        ArgumentException.ThrowIfNullOrEmpty(password);
        // Drawn anew on each call, so hashing one password twice gives two different texts.
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return Format(iterations, salt, Derive(password, salt, iterations));
    }

    /// <summary>True when <paramref name="candidate"/> is the developer password; compares in constant time.</summary>
    public bool IsDeveloperPassword(string? candidate)
    {
        if (string.IsNullOrEmpty(candidate) || !TryParseHash(DeveloperPasswordHash, out var iterations, out var salt, out var expected)) return false;
        // The count comes from the stored text and sets how long Derive works, so it is checked
        // first. Both limits pass; 9,999 and 1,000,001 do not.
        if (iterations is < MinimumIterations or > MaximumIterations) return false;
        // A stored hash of another length than HashBytes compares as false.
        return CryptographicOperations.FixedTimeEquals(Derive(candidate, salt, iterations), expected);
    }

    private static string Format(int iterations, byte[] salt, byte[] hash) =>
        $"{HashScheme}${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    private static bool TryParseHash(string? text, out int iterations, out byte[] salt, out byte[] hash)
    {
        iterations = 0;
        salt = hash = Array.Empty<byte>();
        var parts = text?.Split('$');
        // Base64 has no '$', so a well-formed text splits into exactly four parts; null text fails
        // here too.
        if (parts is not { Length: 4 } || parts[0] != HashScheme) return false;
        // Only plain digits pass: "+210000", "210_000" and a number too large for an int are
        // refused.
        if (!int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out iterations)) return false;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            hash = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        return true;
    }

    private static string? PasswordHashProblem(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "is missing";
        if (!TryParseHash(value, out var iterations, out var salt, out var hash))
            return $"must be a salted hash of the form {HashScheme}$ITERATIONS$SALT$HASH (make one with --hash-password)";
        if (iterations < MinimumIterations) return $"needs at least {MinimumIterations} iterations";
        if (iterations > MaximumIterations) return $"allows at most {MaximumIterations} iterations (more would keep a login waiting for seconds)";
        // Counts decoded bytes, not characters: 16 bytes take 24 characters of base64.
        if (salt.Length < SaltBytes) return $"needs a salt of at least {SaltBytes} bytes";
        if (hash.Length != HashBytes) return $"must hold a {HashBytes}-byte hash";
        return null;
    }
}
