using System.Security.Cryptography;
using System.Text;

namespace Vallorin.Server.Security;

/// <summary>Random ids and tokens, and the one-way hash under which secrets are stored and looked up.</summary>
internal static class Secrets
{
    /// <summary>A 256-bit random token in URL-safe base64: session tickets and realtime tokens.</summary>
    public static string NewToken()
    {
        Span<byte> bytes = stackalloc byte[32];
        RandomNumberGenerator.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Sixteen hex digits: account, entity and item instance ids.</summary>
    public static string NewId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(8));

    /// <summary>SHA-256 in hex. Tickets, tokens and sign-in ids have enough entropy that an unsalted hash is safe to store.</summary>
    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
