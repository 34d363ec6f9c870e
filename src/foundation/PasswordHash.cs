using System.Security.Cryptography;
using System.Text;

namespace Assets.Code;

/// <summary>MD5 and SHA-1 digests as upper-case hexadecimal text.</summary>
public static class PasswordHash
{
    public static string ToMD5String(string text) => ToMD5String(Encoding.UTF8.GetBytes(text));

    public static string ToMD5String(byte[] bytes) => ToHexString(MD5.HashData(bytes));

    public static string ToMD5String(Stream stream) => ToHexString(MD5.HashData(stream));

    public static string ToSHA1String(string text) => ToSHA1String(Encoding.UTF8.GetBytes(text));

    public static string ToSHA1String(byte[] bytes) => ToHexString(SHA1.HashData(bytes));

    public static string ToSHA1String(Stream stream) => ToHexString(SHA1.HashData(stream));

    /// <summary>Each byte as two upper-case hexadecimal digits; an absent block gives the empty text.</summary>
    public static string ToHexString(byte[]? bytes) => bytes is null ? "" : Convert.ToHexString(bytes);
}
