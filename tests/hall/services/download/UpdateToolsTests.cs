using System.Buffers.Binary;
using Game.Default;
using Game.Download;

namespace Tests.Hall.Services.Download;

public class UpdateToolsTests
{
    [Fact]
    public void The_test_file_host_is_chosen_while_both_host_names_agree()
    {
        Assert.Equal(AppConst.apiServer, AppConst.apiServerHot);
        Assert.Equal(ClientConfig.HotUpdateURL_Test, AppConst.WebUrl_HotUpdate);
        Assert.False(AppConst.UpdateMode);
        Assert.True(AppConst.isLoadFromResources);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(AppConst.ScramblePrefix - 1)]
    [InlineData(AppConst.ScramblePrefix)]
    [InlineData(AppConst.ScramblePrefix + 300)]
    public void Unscrambling_a_scrambled_array_gives_it_back(int length)
    {
        var original = Enumerable.Range(0, length).Select(i => (byte)(i * 31 + 7)).ToArray();
        var array = (byte[])original.Clone();

        AppConst.Lua(array, false);
        if (length > 0)
            Assert.NotEqual(original, array);
        AppConst.Lua(array, true);

        Assert.Equal(original, array);
    }

    [Fact]
    public void Every_byte_value_at_every_prefix_position_survives_the_round_trip()
    {
        for (var value = 0; value < 256; value++)
        {
            var original = Enumerable.Repeat((byte)value, AppConst.ScramblePrefix + 1).ToArray();
            var array = (byte[])original.Clone();
            AppConst.Lua(array, false);
            AppConst.Lua(array, true);
            Assert.Equal(original, array);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("files.txt line|0123456789abcdef0123456789abcdef|42\n and more and more and more and more")]
    public void A_packed_file_unpacks_to_its_content_and_advances_the_counter(string content)
    {
        using var folder = new Tests.Engine.TempFolder();
        var data = System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(folder.File("in"), FileSetHost.Pack(data));
        File.WriteAllText(folder.File("out"), "old content that is replaced");
        var counter = new ulong[1];

        Assert.Equal(1, FastLZFile.DecompressFile(folder.File("in"), folder.File("deeper/out"), true, counter));
        Assert.Equal(1, FastLZFile.DecompressFile(folder.File("in"), folder.File("out"), true, null));

        Assert.Equal(data, File.ReadAllBytes(folder.File("deeper/out")));
        Assert.Equal(data, File.ReadAllBytes(folder.File("out")));
        Assert.Equal(1UL, counter[0]);
    }

    public static TheoryData<string, byte[]> BadFiles()
    {
        var good = FileSetHost.Pack(new byte[1000]);
        var huge = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(huge.AsSpan(huge.Length - 4), FastLZFile.MaxUnpackedLength + 1u);
        var tooMany = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(tooMany.AsSpan(tooMany.Length - 4), (uint)(good.Length - 4) * 255 + 1);
        var tooFew = (byte[])good.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(tooFew.AsSpan(tooFew.Length - 4), 999);
        return new TheoryData<string, byte[]>
        {
            { "no footer", [1, 2] },
            { "cut block", [.. good[..3], .. good[^4..]] },
            { "footer above the bound", huge },
            { "footer above the ratio", tooMany },
            { "footer shorter than the content", tooFew },
            { "empty with a block", [.. good[..^4], 0, 0, 0, 0] },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_packed_file_is_refused_and_writes_nothing(string why, byte[] packed)
    {
        using var folder = new Tests.Engine.TempFolder();
        File.WriteAllBytes(folder.File("in"), packed);
        var counter = new ulong[1];

        Assert.True(FastLZFile.DecompressFile(folder.File("in"), folder.File("out"), true, counter) == 0, why);
        Assert.False(File.Exists(folder.File("out")));
        Assert.Equal(0UL, counter[0]);
    }

    [Fact]
    public void A_missing_input_or_a_kept_output_gives_0()
    {
        using var folder = new Tests.Engine.TempFolder();
        Assert.Equal(0, FastLZFile.DecompressFile(folder.File("none"), folder.File("out"), true, null));
        File.WriteAllBytes(folder.File("in"), FileSetHost.Pack([1, 2, 3]));
        File.WriteAllText(folder.File("out"), "keep");
        Assert.Equal(0, FastLZFile.DecompressFile(folder.File("in"), folder.File("out"), false, null));
        Assert.Equal("keep", File.ReadAllText(folder.File("out")));
    }

    [Theory]
    [InlineData(5, 20, 5)]
    [InlineData(0, 7, 7)]
    [InlineData(3, 0, 3)]
    [InlineData(-1, 4, 0)]
    public void The_task_starter_runs_every_task_and_each_starter_reports_the_empty_list_once(int starters, int tasks, int completions)
    {
        var manager = new ThreadManager(1);
        manager.SetLenght(starters);
        var ran = 0;
        var completed = 0;
        using var allDone = new CountdownEvent(completions == 0 ? 1 : completions);
        for (var i = 0; i < tasks; i++)
            manager.Tasks.Add(() => Interlocked.Increment(ref ran));
        manager.Completed += () =>
        {
            Interlocked.Increment(ref completed);
            allDone.Signal();
        };

        manager.Start();

        if (completions == 0)
        {
            Assert.False(allDone.Wait(TimeSpan.FromMilliseconds(100)));
            Assert.Equal(0, ran);
            return;
        }
        Assert.True(allDone.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(tasks, Volatile.Read(ref ran));
        Assert.Empty(manager.Tasks);
        Assert.Equal(completions, Volatile.Read(ref completed));
    }
}
