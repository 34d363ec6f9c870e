/*
 * Builds the content packs into a fresh temporary folder while the local server is being
 * configured, then asks that server for a slot game's pack list and compares each entry with the
 * file on disk. Configure must have run before the test body, since it both writes the folder and
 * hands it to the server. The test removes the folder itself when it ends.
 */
using System.Security.Cryptography;
using Hall.Server.Hosting;
using Newtonsoft.Json.Linq;
using Tests.Engine;
using Tests.Server;

namespace Tests.Content;

/// <summary>The builder's output folder served by the local servers: the pack list names every part with its digest and size.</summary>
[Collection(EngineCollection.Name)]
public sealed class PackServingTests : ServerTest
{
    private readonly string _out = Path.Combine(Path.GetTempPath(), "hall-content-test-" + Guid.NewGuid().ToString("N"));

    protected override void Configure(LocalServerOptions options)
    {
        var written = global::Content.Program.WriteAll(_out);
        // Compared position by position in the order WriteAll returns the packs, which is not
        // sorted (12 comes before 11), so a new pack belongs at its own place here.
        Assert.Equal(["0_0.p", "0_1.p", "0_2.p", "12_0.p", "12_1.p", "12_2.p", "11_0.p", "11_1.p", "10_0.p", "10_1.p", "10_2.p", "7_0.p", "7_1.p", "7_2.p", "1_0.p", "1_1.p", "1_2.p"], written.Select(w => Path.GetFileName(w.File)));
        options.PackFolder = _out;
    }

    [Theory]
    [InlineData("Selvat", 0)]
    [InlineData("SelvatHandsel", 12)]
    public async Task The_pack_list_of_a_slot_game_names_its_three_built_parts_with_digest_and_size(string game, int id)
    {
        try
        {
            var reply = await CallAsync("Update", new { Game = game, Platform = "Android", Version = "1.0.0" });

            AssertOk(reply);
            var list = (JArray)reply["data"]!;
            string[] words = ["select", "game", "scene"];
            Assert.Equal(3, list.Count);
            for (var part = 0; part < 3; part++)
            {
                var bytes = await File.ReadAllBytesAsync(Path.Combine(_out, $"{id}_{part}.p"));
                Assert.Equal((id == 0 ? BuiltPacks.SelvatParts : BuiltPacks.TwinParts)[part].Bytes, bytes);
                Assert.True(bytes.Length > 1024, "the hall takes a part of 1024 bytes or less for an error page");
                var entry = list[part];
                // The file on disk carries the part number while the address carries a word:
                // 12_1.p is listed as 12_game.p.
                Assert.Equal($"{Web}/gamebundles_android/{id}_{words[part]}.p?v=7.7", (string?)entry["Path"]);
                Assert.Equal(Convert.ToHexStringLower(MD5.HashData(bytes)), (string?)entry["MD5"]);
                Assert.Equal(global::Hall.Server.Web.PackFolder.SizeText(bytes.Length), (string?)entry["Size"]);
                // Downloading by the listed address proves that the worded name leads back to the
                // numbered file.
                Assert.Equal(bytes, await Http.GetByteArrayAsync((string)entry["Path"]!));
            }
        }
        finally
        {
            Directory.Delete(_out, recursive: true);
        }
    }
}
