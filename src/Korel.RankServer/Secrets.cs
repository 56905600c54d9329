using System.Security.Cryptography;

namespace Korel.RankServer;

/// <summary>Tokens, login codes and openids: random texts, of which only hashes of the secret ones are stored.</summary>
internal static class Secrets
{
    private const string OpenIdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_-";

    /// <summary>A new openid: "o" and 27 random characters, the length of the ids the list's readers expect.</summary>
    public static string NewOpenId() => "o" + RandomNumberGenerator.GetString(OpenIdAlphabet, 27);

    /// <summary>256 random bits as URL-safe text.</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A one-time login code: 128 random bits as URL-safe text.</summary>
    public static string NewLoginCode() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    // The secrets are long random values, so a single SHA-256 is enough: there is nothing to guess a dictionary from.
    public static byte[] Hash(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));

    /// <summary>Whether a text could be a token or code we issued (URL-safe base64 of the right length).</summary>
    public static bool LooksLikeSecret(string? text, int length) => text != null && LooksLikeSecret(text.AsSpan(), length);

    public static bool LooksLikeSecret(ReadOnlySpan<char> text, int length)
    {
        if (text.Length != length) return false;
        foreach (var c in text)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return false;
        return true;
    }

    public const int TokenLength = 43;
    public const int LoginCodeLength = 22;
}
