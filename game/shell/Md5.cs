using System.Security.Cryptography;
using System.Text;

namespace Pelloran.Game.Shell;

/// <summary>The MD5 digest that signs our web requests: the server recomputes it from the same text.</summary>
public static class Md5
{
    // No byte-order mark, and a lone surrogate half becomes U+FFFD instead of an exception: the text is
    // ours (a device identifier and a word), but a digest must never be what takes a request down.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string Md5Sum(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] digest = MD5.HashData(Utf8.GetBytes(text));
        return Convert.ToHexStringLower(digest);
    }
}
