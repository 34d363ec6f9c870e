namespace Hall.Server.Web;

/// <summary>One pack part file of a game in the pack folder.</summary>
internal sealed record PackPart(int Index, string FileName, long Length, string Md5);
