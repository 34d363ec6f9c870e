/*
 * Checks the helpers of Utils: MD5 digests of text and files, network flags and folder addresses.
 * The file test works on a uniquely named temporary file, and the network test swaps the global
 * Platform.Reachability and puts it back in a finally block. The class belongs to a shared xUnit
 * collection, whose tests do not run in parallel with each other.
 */
using Engine.Platform;
using Engine.Platform.Fakes;
using Game.Default;

namespace Tests.Foundation;

[Collection(HallConfigCollection.Name)]
public class UtilsTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中", "aed1dfbc31703955e64806b799b67645")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void Md5IsLowerCaseHexOfUtf8(string text, string digest)
    {
        Assert.Equal(digest, Utils.md5(text));
    }

    [Fact]
    public void Md5FileDigestsTheFileAndNamesTheCauseOfAFailure()
    {
        var file = Path.Combine(Path.GetTempPath(), "md5-" + Guid.NewGuid().ToString("N"));
        // WriteAllText writes UTF-8 without a byte order mark, so the file has the same digest as
        // the text "abc".
        File.WriteAllText(file, "abc");
        try
        {
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utils.md5file(file));
            Assert.Equal("abc", Utils.GetFileText(file));
        }
        finally
        {
            File.Delete(file);
        }
        // The file is gone by now, which provokes the failure: the message gets a prefix and the
        // cause stays available as InnerException.
        var e = Assert.ThrowsAny<Exception>(() => Utils.md5file(file));
        Assert.StartsWith("md5file() fail, error:", e.Message);
        Assert.IsType<FileNotFoundException>(e.InnerException);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true, false)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true, true)]
    public void ReachabilityFlags(NetworkReachability reachability, bool available, bool wifi)
    {
        var previous = Platform.Reachability;
        Platform.Reachability = new FakeReachability { Current = reachability };
        try
        {
            Assert.Equal((available, wifi), (Utils.NetAvailable, Utils.IsWifi));
        }
        finally
        {
            Platform.Reachability = previous;
        }
    }

    [Fact]
    public void FolderAddresses()
    {
        // The global prefix is needed because a bare Engine inside the Tests namespace would
        // resolve to Tests.Engine.
        Assert.Equal(global::Engine.Paths.DataFolder + "/File/", Utils.DataPath);
        Assert.Equal(Utils.DataPath, Utils.GetRelativePath());
        Assert.StartsWith("jar:file://", Utils.AppContentPath());
        Assert.EndsWith("!/assets/Script/", Utils.AppContentPath());
    }
}
