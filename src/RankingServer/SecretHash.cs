using System.Security.Cryptography;
using System.Text;

namespace Kestrel.RankingServer;

/// <summary>
/// A player's secret is kept only as SHA-256 over a per-player random salt and the secret's UTF-8 bytes,
/// and checked by comparing hashes in constant time. The secret is a random GUID the game makes (122
/// random bits), not a password a person chose, so a slow key-stretching hash would add no protection
/// against guessing while making every request pay for it.
/// </summary>
public static class SecretHash
{
    public const int SaltLength = 16;
    public const int HashLength = 32;

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltLength);

    public static byte[] Compute(ReadOnlySpan<byte> salt, string secret)
    {
        int secretBytes = Encoding.UTF8.GetByteCount(secret);
        Span<byte> input = salt.Length + secretBytes <= 256
            ? stackalloc byte[salt.Length + secretBytes]
            : new byte[salt.Length + secretBytes];
        salt.CopyTo(input);
        Encoding.UTF8.GetBytes(secret, input[salt.Length..]);
        var hash = SHA256.HashData(input);
        CryptographicOperations.ZeroMemory(input);
        return hash;
    }

    public static bool Matches(ReadOnlySpan<byte> salt, ReadOnlySpan<byte> storedHash, string secret)
    {
        var hash = Compute(salt, secret);
        return storedHash.Length == HashLength && CryptographicOperations.FixedTimeEquals(hash, storedHash);
    }
}
