using LuaMVC;

namespace Tests.Hall.Services;

public class UtilsLuaMvcTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9e107d9d372bb6826bd81d3542a419d6")]
    public void Md5_of_utf8_text_in_lower_case_hex(string text, string digest) =>
        Assert.Equal(digest, Utils_LuaMVC.md5(text));

    [Fact]
    public void Md5file_matches_md5_of_the_bytes_and_reports_failures()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "abc");
            Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Utils_LuaMVC.md5file(file));
        }
        finally
        {
            File.Delete(file);
        }
        var error = Assert.ThrowsAny<Exception>(() => Utils_LuaMVC.md5file(file));
        Assert.StartsWith("md5file() fail, error:", error.Message);
    }

    [Fact]
    public void Data_path_is_under_the_data_folder()
    {
        Assert.Equal(global::Engine.Paths.DataFolder + "/File/" + Utils_LuaMVC.PlatformName + "/", Utils_LuaMVC.DataPath);
        Assert.Equal(Utils_LuaMVC.DataPath, Utils_LuaMVC.GetRelativePath());
        Assert.StartsWith("jar:file://", Utils_LuaMVC.AppContentPath());
        Assert.EndsWith("!/assets/Script/", Utils_LuaMVC.AppContentPath());
    }
}
