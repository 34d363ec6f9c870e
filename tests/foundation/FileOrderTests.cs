/*
 * Checks the static helpers of GetFileCommon for ordering, filtering and listing file paths, and
 * the text and digest functions of PasswordHash. Most tests feed literal paths and never touch the
 * disk; FolderListings builds a real temporary tree and removes it afterwards. Some listing calls
 * return the static GetFileCommon.fileList, so that state has to be cleared between uses.
 */
using System.Text;
using Assets.Code;

namespace Tests.Foundation;

public class FileOrderTests
{
    /// <summary>
    /// FileOderBy reorders the list it is given and its result is read from there, so the paths are
    /// copied into a new list first.
    /// </summary>
    private static List<string> Sorted(params string[] paths)
    {
        var list = new List<string>(paths);
        GetFileCommon.FileOderBy(list);
        return list;
    }

    /// <summary>
    /// The key is the file name without folder and extension: x/7.png precedes a/8.png because 7 is
    /// less than 8. Spaces around a number are tolerated, as in " 4 ". The rows with both int
    /// limits would fail for a comparison by subtraction, which overflows. 2147483648 no longer
    /// fits an int; as text it would precede 9, so 9 must win as a number.
    /// </summary>
    [Theory]
    [InlineData("10,2,b,a,1", "1,2,10,a,b")]
    [InlineData("0,-3", "-3,0")]
    [InlineData("2147483647,-2147483648", "-2147483648,2147483647")]
    [InlineData("-2147483648,2147483647,0", "-2147483648,0,2147483647")]
    [InlineData("x/7.png,a/8.png", "x/7.png,a/8.png")]
    [InlineData("b.png,a/b/3.txt, 4 ", "a/b/3.txt, 4 ,b.png")]
    [InlineData("2147483648,9", "9,2147483648")]
    public void NumbersComeFirstByValueThenNamesAsText(string input, string expected)
    {
        Assert.Equal(expected, string.Join(",", Sorted(input.Split(','))));
    }

    [Fact]
    public void NamesCompareCultureAwareNotByCharacterCode()
    {
        // By character code "B" < "a"; the culture-aware order puts a before B and ignores case first.
        Assert.Equal(new[] { "a.png", "B.png", "c.png" }, Sorted("c.png", "B.png", "a.png"));
        // A name with digits in it is still text, so '1' before '9' decides and a10 comes before
        // a9.
        Assert.Equal(new[] { "a10.png", "a9.png" }, Sorted("a9.png", "a10.png"));
    }

    /// <summary>
    /// The two files with key 1 must precede the one with key 2, but their order between themselves
    /// is left open, hence the ordinal sort before comparing.
    /// </summary>
    [Fact]
    public void SameKeysStayTogether()
    {
        var list = Sorted("2.png", "1.txt", "1.png");
        Assert.Equal("2.png", list[2]);
        Assert.Equal(new[] { "1.png", "1.txt" }, list.Take(2).OrderBy(x => x, StringComparer.Ordinal));
    }

    /// <summary>
    /// Only the last extension is cut, so c.d.png gives c.d. A dot in a folder name does not count,
    /// both slashes separate folders, and .hidden is all extension, which leaves an empty name.
    /// </summary>
    [Theory]
    [InlineData("a/b/c.d.png", "c.d")]
    [InlineData("a\\b\\c.png", "c")]
    [InlineData("noext", "noext")]
    [InlineData("dir.x/file", "file")]
    [InlineData(".hidden", "")]
    public void FileNameWithoutExtension(string path, string expected)
    {
        Assert.Equal(expected, GetFileCommon.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Fish/1/a.png is dropped for its capital letter. Without sorting the input order stays, 10
    /// before 2; with it the numeric order applies. A folder that matches nothing gives an empty
    /// result, not null.
    /// </summary>
    [Fact]
    public void BackPathInSameFileFiltersCaseSensitivelyAndSortsOnRequest()
    {
        var all = new[] { "fish/1/10.png", "Fish/1/a.png", "fish/1/2.png", "fish/2/1.png", "fish/1/b.png" };
        Assert.Equal(new[] { "fish/1/10.png", "fish/1/2.png", "fish/1/b.png" }, GetFileCommon.BackPathInSameFile(all, "fish/1", false));
        Assert.Equal(new[] { "fish/1/2.png", "fish/1/10.png", "fish/1/b.png" }, GetFileCommon.BackPathInSameFile(all, "fish/1", true));
        Assert.Empty(GetFileCommon.BackPathInSameFile(all, "bird", true));
    }

    /// <summary>
    /// The remove text is taken off first, so res/1 counts as folder 1. The result is 1 even for an
    /// empty array, and in numeric mode the non-numeric folder x between 1 and 2 leaves the count
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1/a.png", "1/b.png", "2/a.png", "3/x/a.png" }, "", true, 3)]
    [InlineData(new[] { "1/a.png", "x/b.png", "2/a.png" }, "", true, 1)]
    [InlineData(new[] { "res/1/a.png", "res/2/a.png" }, "res/", true, 2)]
    [InlineData(new[] { "a/1.png", "a/2.png", "b/1.png", "b/c/1.png", "d/1.png" }, "", false, 3)]
    [InlineData(new[] { "a/b/c/1.png", "x/1.png" }, "", false, 1)]
    [InlineData(new[] { "1.png", "x/1.png" }, "", false, 1)]
    [InlineData(new[] { "a/1.png" }, "", false, 1)]
    [InlineData(new string[0], "", true, 1)]
    public void NeedLengthCountsFolderGroups(string[] paths, string remove, bool isNum, int expected)
    {
        Assert.Equal(expected, GetFileCommon.NeedLength(paths, remove, isNum));
    }

    /// <summary>
    /// What follows the removed text must be a bare file name; one more folder level makes the
    /// answer false.
    /// </summary>
    [Theory]
    [InlineData("res/a.png", "res/", true)]
    [InlineData("res/x/a.png", "res/", false)]
    public void IsNeedFile(string path, string remove, bool expected)
    {
        Assert.Equal(expected, GetFileCommon.IsNeedFile(path, remove));
    }

    /// <summary>
    /// The type is given without its dot and compared with the last extension only, so c.tar.gz
    /// matches gz. A path without an extension is rejected even when the wanted type is empty.
    /// </summary>
    [Theory]
    [InlineData("a/b.png", "png", true)]
    [InlineData("a/b.png", "jpg", false)]
    [InlineData("a/b", "", false)]
    [InlineData("a.b/c.tar.gz", "gz", true)]
    public void IsNeedFileType(string path, string type, bool expected)
    {
        Assert.Equal(expected, GetFileCommon.IsNeedFileType(path, type));
    }

    [Fact]
    public void FolderListings()
    {
        // A fresh name per run keeps leftovers or parallel runs from changing the counts below.
        var root = Path.Combine(Path.GetTempPath(), "filelist-" + Guid.NewGuid().ToString("N"));
        var empty = Path.Combine(root, "empty");
        Directory.CreateDirectory(Path.Combine(root, "sub", "deep"));
        Directory.CreateDirectory(empty);
        File.WriteAllText(Path.Combine(root, "b.txt"), "");
        File.WriteAllText(Path.Combine(root, "a.png"), "");
        File.WriteAllText(Path.Combine(root, "a.png.meta"), "");
        File.WriteAllText(Path.Combine(root, "sub", "C.png"), "");
        File.WriteAllText(Path.Combine(root, "sub", "deep", "d.png"), "");
        try
        {
            Assert.True(GetFileCommon.IsFolder(root));
            Assert.False(GetFileCommon.IsFolder(Path.Combine(root, "none")));
            // An empty folder gives null, whereas a folder that has files but none of the wanted
            // type gives an empty list. Callers have to handle both.
            Assert.Null(GetFileCommon.GetListFile(empty, "png"));
            Assert.Null(GetFileCommon.GetListFile(empty, true));
            Assert.Empty(GetFileCommon.GetListFile(Path.Combine(root, "sub", "deep"), "jpg")!);

            // Only a.png matches: a.png.meta ends in another type, and C.png lies one level down,
            // which this overload does not enter.
            var pngs = GetFileCommon.GetListFile(root, "png")!;
            Assert.Single(pngs);
            Assert.EndsWith("/a.png", pngs[0]);

            var entries = GetFileCommon.GetListFile(root, true)!;
            // Two files and two folders directly under the root; the .meta file is left out.
            Assert.Equal(4, entries.Count);
            Assert.DoesNotContain(entries, e => e.EndsWith(".meta"));
            Assert.Equal(2, GetFileCommon.GetListFile(root, false)!.Count);

            var files = new List<string>();
            // Results are added to the caller's list as lower-case paths with forward slashes, the
            // root's files before those of deeper folders. The .meta file is skipped, leaving
            // four.
            GetFileCommon.GetPahtAllFile(root, files);
            var rootLower = root.Replace('\\', '/').ToLowerInvariant();
            Assert.Equal(4, files.Count);
            Assert.Equal(new[] { "a.png", "b.txt" }, files.Take(2).Select(f => f.Substring(rootLower.Length + 1)).OrderBy(f => f, StringComparer.Ordinal));
            Assert.Equal(rootLower + "/sub/c.png", files[2]);
            Assert.Equal(rootLower + "/sub/deep/d.png", files[3]);

            // This overload hands back the static list itself, so entries from an earlier call
            // would be mixed into the counts if it were not cleared.
            GetFileCommon.fileList.Clear();
            var listed = GetFileCommon.GetListFile(root, 2, false);
            Assert.Same(GetFileCommon.fileList, listed);
            // Folders only: empty, sub and, within the count of 2, sub/deep.
            Assert.Equal(3, listed.Count);
            Assert.Contains(Path.Combine(root, "sub", "deep"), listed);

            // with files: every entry (".meta" files too) as a relative path, folders descended while the count lasts
            GetFileCommon.fileList.Clear();
            var all = GetFileCommon.GetListFile(root, 10, true);
            var rootSlash = root.Replace('\\', '/');
            Assert.Equal(
                new[] { "/a.png", "/a.png.meta", "/b.txt", "/empty", "/sub", "/sub/C.png", "/sub/deep", "/sub/deep/d.png" },
                all.Select(f => f.Substring(rootSlash.Length)).OrderBy(f => f, StringComparer.Ordinal));
            GetFileCommon.fileList.Clear();
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// String, byte array and stream input must agree on the same digest, written as upper-case
    /// hex: 32 digits for MD5 and 40 for SHA-1.
    /// </summary>
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E", "DA851686A99384361448499F1C6478826881C54A")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72", "A98DD75BD4EA27CA8DCDFD604F907E06161E6CFE")]
    public void DigestsAreUpperCaseHex(string text, string md5, string sha1)
    {
        Assert.Equal(md5, PasswordHash.ToMD5String(text));
        Assert.Equal(sha1, PasswordHash.ToSHA1String(text));
        Assert.Equal(md5, PasswordHash.ToMD5String(Encoding.UTF8.GetBytes(text)));
        Assert.Equal(sha1, PasswordHash.ToSHA1String(new MemoryStream(Encoding.UTF8.GetBytes(text))));
        Assert.Equal(md5, PasswordHash.ToMD5String(new MemoryStream(Encoding.UTF8.GetBytes(text))));
    }

    [Fact]
    public void TextDigestsUseUtf8AndHexHasNoSeparators()
    {
        Assert.Equal(PasswordHash.ToMD5String(Encoding.UTF8.GetBytes("中国")), PasswordHash.ToMD5String("中国"));
        // Each byte takes two digits, so 10 becomes 0A with its leading zero. Null gives an empty
        // text instead of an exception.
        Assert.Equal("0AFF", PasswordHash.ToHexString(new byte[] { 10, 255 }));
        Assert.Equal("", PasswordHash.ToHexString(null));
    }
}
