using System.Buffers.Binary;
using Engine;
using Engine.Platform;
using Engine.Platform.Fakes;
using Engine.UI;
using Game.Default;
using SkiaSharp;
using Tests.Engine;
using Tests.Foundation;

namespace Tests.Hall.Services.Chat;

/// <summary>Compressed buffers, files and pictures from buffers, script paths, chat times and text widths.</summary>
public sealed class ChatBufferTests : EngineTest
{
    private readonly TempFolder _data = new();
    private readonly string _savedData = Paths.DataFolder;
    private readonly LogCapture _log;

    public ChatBufferTests()
    {
        Paths.DataFolder = _data.Path;
        _log = new LogCapture();
    }

    public override void Dispose()
    {
        _log.Dispose();
        SQLiteHelper.Now = () => DateTime.Now;
        Paths.DataFolder = _savedData;
        _data.Dispose();
        base.Dispose();
    }

    private static readonly byte[] Text = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("voice voice voice ", 40)));

    [Theory]
    [InlineData(false, 1, 0)]
    [InlineData(true, 0, 1)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 2, 2)]
    [InlineData(true, 5, 2)]
    public void SaveZipFile_writes_the_bytes_or_their_compression_at_the_clamped_level_with_the_footer(bool zip, int level, int written)
    {
        var path = _data.File("f.bin");
        LuaHelper.SaveZipFile(new MemoryStream(Text), Text.Length, path, zip, level, useFooter: false);
        var file = File.ReadAllBytes(path);
        if (written == 0)
        {
            Assert.Equal(Text, file);
            return;
        }
        Assert.Equal(written, FastLZ.LevelOf(file));
        Assert.Equal(Text.Length, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(^4)));
        Assert.True(file.Length < Text.Length);
        Assert.True(LuaHelper.TryDecompress(file, out var back));
        Assert.Equal(Text, back);
    }

    [Fact]
    public void Compressing_nothing_fails_and_writes_nothing()
    {
        var path = _data.File("empty.bin");
        LuaHelper.SaveZipFile([], path, true, 1, true);
        Assert.False(File.Exists(path));
        Assert.Empty(LuaHelper.Compress([], 2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Footers_that_do_not_fit_the_buffer_are_refused(int tamper)
    {
        var packed = LuaHelper.Compress(Text, 1);
        var footer = tamper switch
        {
            0 => Text.Length + 1, // more than the block holds
            _ => 64 << 21,        // beyond the 64 MiB bound
        };
        BinaryPrimitives.WriteInt32LittleEndian(packed.AsSpan(^4), footer);
        Assert.False(LuaHelper.TryDecompress(packed, out _));
        Assert.False(LuaHelper.TryDecompress([1, 2], out _));
    }

    [Fact]
    public void GetByte_reads_from_the_start_and_fills_what_the_stream_lacks_with_zeros()
    {
        var ms = new MemoryStream([1, 2, 3]);
        ms.Position = 3;
        Assert.Equal(new byte[] { 1, 2, 3, 0, 0 }, LuaHelper.GetByte(ms, 5));
        Assert.Equal(new byte[] { 1, 2 }, LuaHelper.GetByte(ms, 2));
        Assert.Empty(LuaHelper.GetByte(ms, 0));
    }

    [Fact]
    public void Write_leaves_exactly_the_new_bytes_in_a_file_that_was_longer()
    {
        var path = _data.File("w.bin");
        LuaHelper.Write(path, [1, 2, 3, 4, 5]);
        LuaHelper.Write(path, [9, 8]);
        Assert.Equal(new byte[] { 9, 8 }, File.ReadAllBytes(path));
    }

    public static TheoryData<string> Outside => new()
    {
        "../escape.bin",
        "sub/../../escape.bin",
        "/tmp/hall-outside-" + Guid.NewGuid().ToString("N"),
        "",
        ".",
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void Script_paths_outside_the_data_folder_are_refused_and_nothing_is_written(string path)
    {
        var resolved = Path.GetFullPath(path, _data.Path);
        LuaHelper.Write(path, [1]);
        LuaHelper.SaveZipFile([1, 2, 3], path, false, 1, true);
        LuaHelper.WriteAudio([0, 0], path, 8000, 1, 1);
        Assert.False(File.Exists(resolved));
        Assert.Throws<ArgumentException>(() => LuaHelper.LoadVoice(path, "x"));
        Assert.Contains(_log.Texts, l => l.Contains("refused a path outside the data folder", StringComparison.Ordinal));
    }

    [Fact]
    public void A_relative_script_path_is_taken_from_the_data_folder()
    {
        Directory.CreateDirectory(_data.File("voice"));
        LuaHelper.Write("voice/a.bin", [7]);
        Assert.Equal(new byte[] { 7 }, File.ReadAllBytes(_data.File("voice/a.bin")));
    }

    private static byte[] Png(int w, int h)
    {
        using var bitmap = new SKBitmap(w, h);
        bitmap.Erase(SKColors.Teal);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Fact]
    public void LoadImage_decodes_plain_or_compressed_bytes_and_gives_a_blank_picture_for_other_bytes()
    {
        var png = Png(5, 3);
        var plain = LuaHelper.LoadImage(new MemoryStream(png), png.Length, false, true)!;
        Assert.Equal((5, 3), (plain.Width, plain.Height));
        Assert.Equal(png, plain.EncodedBytes);

        var zipped = LuaHelper.Compress(png, 2);
        var unzipped = LuaHelper.LoadImage(new MemoryStream(zipped), zipped.Length, true, false)!;
        Assert.Equal(png, unzipped.EncodedBytes);

        Assert.Null(LuaHelper.LoadImage(new MemoryStream(png), png.Length, true, false));

        var blank = LuaHelper.LoadImage(new MemoryStream([1, 2, 3]), 3, false, false)!;
        Assert.Equal((2, 2), (blank.Width, blank.Height));
        var cut = LuaHelper.LoadImage(new MemoryStream(png), png.Length / 2, false, false)!;
        Assert.Equal((2, 2), (cut.Width, cut.Height));
    }

    [Theory]
    [InlineData("a b!", "\uFF41\u3000\uFF42\uFF01")]
    [InlineData("~09AZ", "\uFF5E\uFF10\uFF19\uFF21\uFF3A")]
    [InlineData("你好", "你好")]
    [InlineData("", "")]
    public void Half_and_full_width_forms_convert_both_ways(string half, string full)
    {
        Assert.Equal(full, LuaHelper.ToSBC(half));
        Assert.Equal(half, LuaHelper.ToDBC(full));
    }

    [Theory]
    [InlineData("\t", "\uFEE9")] // control characters move up too
    [InlineData("é\uFF5F", "é\uFF5F")] // outside both ranges
    public void Characters_outside_the_ranges_pass_through_and_control_characters_move_up(string input, string sbc)
    {
        Assert.Equal(sbc, LuaHelper.ToSBC(input));
        Assert.Equal(input, LuaHelper.ToDBC(input));
    }

    // Wednesday 30 December 2026, 15:00; the week began on Sunday 27 December.
    private static readonly DateTime Wednesday = new(2026, 12, 30, 15, 0, 0);

    [Theory]
    [InlineData("2026-12-30 08:05:09", "08:05:09")]
    [InlineData("2026-12-30 23:59:59", "23:59:59")]
    [InlineData("2026-12-27 00:00:00", "星期日 00:00:00")]
    [InlineData("2026-12-29 10:00:00", "星期二 10:00:00")]
    [InlineData("2027-01-02 10:00:00", "星期六 10:00:00")]
    [InlineData("2026-12-26 23:59:59", "2026-12-26 23:59:59")]
    [InlineData("2027-01-03 00:00:00", "2027-01-03 00:00:00")]
    [InlineData("2025/12/30 15:00", "2025-12-30 15:00:00")]
    public void Chat_times_show_the_time_today_the_weekday_this_week_and_the_date_otherwise(string stored, string shown)
    {
        SQLiteHelper.Now = () => Wednesday;
        Assert.Equal(shown, LuaHelper.GetChatMessageDate(stored));
    }

    [Fact]
    public void A_Saturday_seen_on_the_next_Sunday_gives_the_full_date()
    {
        SQLiteHelper.Now = () => new DateTime(2027, 1, 3, 9, 0, 0);
        Assert.Equal("2027-01-02 22:00:00", LuaHelper.GetChatMessageDate("2027-01-02 22:00:00"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    public void A_text_that_is_no_date_is_logged_and_gives_nothing(string stored)
    {
        Assert.Null(LuaHelper.GetChatMessageDate(stored));
        Assert.Contains(_log.Texts, l => l.StartsWith("GetChatMessageDate: " + stored + " ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_platform_is_android_quitting_asks_the_platform_and_Remove_clears_a_buttons_clicks()
    {
        Assert.Equal("android", LuaHelper.RuntimePlatform());
        LuaHelper.QuitGame();
        Assert.Equal(1, ((FakeQuit)Platform.Quit).RequestCount);

        var button = new SceneObject("b").AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.OnClick.AddListener(() => clicks++);
        LuaHelper.Remove(button);
        button.OnClick.Invoke();
        Assert.Equal(0, clicks);
    }
}
