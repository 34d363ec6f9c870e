/*
 * Tests how a text given to SetAsyncImage becomes a widget's picture: a short text picks a
 * built-in avatar, a longer one is an address to look up or download. A downloaded picture ends up
 * in three places that must agree: a file named by the address's key, a second file beside it that
 * holds the address, and a sprite in imageCacheDic. The constructor points the static resource
 * root and data folder at temporary folders, and Dispose puts them back. Fetching and decoding run
 * on workers, so a test starts a request, steps frames with StepUntil until a sprite or log line
 * shows up, and then checks files, memory and requests.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Platform.Desktop;
using Engine.Platform.Fakes;
using Engine.UI;
using SkiaSharp;
using Tests.Engine;
using Tests.Foundation;
using static Tests.Hall.TestPictures;

namespace Tests.Hall;

/// <summary>
/// The image cache over a data folder and a set of built-in avatars made for each test; addresses are
/// answered by the fake HTTP service, and once by a loopback listener through the desktop service.
/// </summary>
public sealed class AsyncImageDownloadTests : EngineTest
{
    private const string Address = "http://img.example/avatars/7.png";

    private readonly TempFolder _data = new();
    private readonly TempFolder _resources = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this and the next field hold the
    /// values from before the test replaced them.
    /// </summary>
    private readonly string _savedRoot = Resources.Root;
    private readonly string _savedData = Paths.DataFolder;
    private readonly LogCapture _log = new();

    /// <summary>
    /// Both static paths must be set before the test first touches Cache, whose folder lies under
    /// the data folder.
    /// </summary>
    public AsyncImageDownloadTests()
    {
        Paths.DataFolder = _data.Path;
        foreach (var name in new[] { "0", "1", "05", "12", "15" })
        {
            var file = System.IO.Path.Combine(_resources.Path, "newHallIcon", "Head", "touxiang" + name + ".png");
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
            // The width differs for each name, so the pictures can be told apart: "1" gives 10 +
            // 10 + 1 = 21 and "05" gives 10 + 20 + 5 = 35. Numbers without a file here, such as 3,
            // serve as missing avatars.
            File.WriteAllBytes(file, Picture(10 + name.Length * 10 + int.Parse(name), 8, SKEncodedImageFormat.Png));
        }
        Resources.Root = _resources.Path;
    }

    /// <summary>
    /// The static paths are restored before the temporary folders go, so they do not point at
    /// deleted folders.
    /// </summary>
    public override void Dispose()
    {
        _log.Dispose();
        Resources.Root = _savedRoot;
        Paths.DataFolder = _savedData;
        _resources.Dispose();
        _data.Dispose();
        base.Dispose();
    }

    private static FakeHttpService Http => (FakeHttpService)Platform.Http;

    private static AsyncImageDownload Cache => AsyncImageDownload.Instance;

    private static Image Widget(string name = "Head") => RectTransform.Create(name).Object.AddComponent<Image>();

    /// <summary>
    /// Joins the two parts without a separator, which works because ImageCachePath ends in a slash.
    /// The key's decimal text is the whole file name, with no extension.
    /// </summary>
    private static string CacheFile(string address) =>
        Cache.ImageCachePath + AsyncImageDownload.KeyText(AsyncImageDownload.KeyOf(address));

    private static void Serve(byte[] body) => Http.Handler = _ => HttpResponse.FromBytes(200, body);

    /// <summary>Steps frames until the condition holds; file reads finish on worker threads.</summary>
    private void StepUntil(Func<bool> done)
    {
        // The limit is in real time, not in frames, because the workers do not follow the stepped
        // clock. The short sleep below gives them time to finish instead of spinning through
        // frames.
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "gave up waiting");
            World.Step(Frame);
            if (!done()) Thread.Sleep(1);
        }
    }

    /// <summary>
    /// For checks that something does not happen, where there is no condition to wait for.
    /// </summary>
    private void StepFrames(int frames = 5)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    private static Sprite? Builtin(string name) => Resources.Load<Sprite>("newHallIcon/Head/" + name);

    // ---- keys ----------------------------------------------------------------------------------

    [Theory]
    [InlineData("abc", 1099313834)]
    [InlineData("", 371857150)]
    [InlineData("abc\0def", 1099313834)] // the walk ends at the first NUL
    [InlineData("ab\0c", 1093630535)]
    [InlineData("abcd", -1664220650)]
    [InlineData("头像", -232260253)]
    public void Keys_of_addresses(string address, int key)
    {
        // The keys are pinned as numbers because they name the files on disk: with another key
        // function, a later run would look for its cached pictures under other names.
        Assert.Equal(key, AsyncImageDownload.KeyOf(address));
    }

    /// <summary>
    /// In "ab\0c" the NUL is the first unit of a pair, in "a\0bc" the second; both must end the
    /// walk without adding anything to the key. The last check shows that a negative key keeps its
    /// minus sign in the file name.
    /// </summary>
    [Fact]
    public void Keys_pair_the_units_and_stop_at_a_nul_in_either_place()
    {
        Assert.Equal(AsyncImageDownload.KeyOf("ab"), AsyncImageDownload.KeyOf("ab\0c"));
        Assert.Equal(AsyncImageDownload.KeyOf("a"), AsyncImageDownload.KeyOf("a\0bc"));
        Assert.NotEqual(AsyncImageDownload.KeyOf("ab"), AsyncImageDownload.KeyOf("ba"));
        Assert.Equal("-1664220650", AsyncImageDownload.KeyText(AsyncImageDownload.KeyOf("abcd")));
    }

    // ---- the component -------------------------------------------------------------------------

    [Fact]
    public void First_use_makes_one_lasting_object_and_the_cache_folder()
    {
        // The cache creates itself on first use, so both ways of reaching it must give the same
        // component rather than a second one with its own dictionary.
        var cache = AsyncImageDownload.Instance;

        Assert.Same(cache, AsyncImageDownload.GetInstance());
        Assert.Equal("AsyncImageDownload", cache.Object.Name);
        Assert.True(cache.Object.KeepAcrossScenes);
        Assert.Equal(_data.Path + "/ImageCache/", cache.ImageCachePath);
        Assert.True(Directory.Exists(cache.ImageCachePath));
        Assert.Empty(cache.imageCacheDic);
    }

    // ---- built-in avatars ----------------------------------------------------------------------

    [Theory]
    [InlineData("12", "touxiang12", false)]
    [InlineData("15", "touxiang15", false)]
    [InlineData("05", "touxiang05", false)]
    [InlineData("1", "touxiang1", false)]
    [InlineData("16", "touxiang1", false)]
    [InlineData("99999", "touxiang1", false)]
    [InlineData("-3", "touxiang0", true)]  // asks for touxiang-3, which does not exist
    [InlineData("3", "touxiang0", true)]
    [InlineData("abc", "touxiang0", true)]
    [InlineData("1.5", "touxiang0", true)]
    public void Avatar_numbers_show_their_built_in_picture(string head, string picture, bool logged)
    {
        // The text is used as written, so "05" finds touxiang05. Numbers above 15 fall back to
        // picture 1 without a log line, while a name with no picture, such as "3" or "abc", is
        // logged and falls back to picture 0.
        var image = Widget();

        Cache.SetAsyncImage(head, image);

        Assert.NotNull(image.Sprite);
        Assert.Equal(picture, image.Sprite!.Name);
        Assert.NotSame(Builtin(picture), image.Sprite); // a copy
        // Only the sprite is copied; the copies share the texture of the loaded resource.
        Assert.Same(Builtin(picture)!.Texture, image.Sprite.Texture);
        Assert.Equal(logged, _log.Texts.Any(t => t.StartsWith("GetUserHeadException", StringComparison.Ordinal)));
        Assert.Empty(Http.Requests);
    }

    [Fact]
    public void Each_avatar_is_a_new_copy_and_none_when_even_picture_0_is_missing()
    {
        Assert.NotSame(Cache.GetUserHead("12"), Cache.GetUserHead("12"));

        File.Delete(System.IO.Path.Combine(_resources.Path, "newHallIcon", "Head", "touxiang0.png"));
        // Drops loaded assets that are not in use, so that the lookup depends on the folder, where
        // picture 0 is now gone.
        Resources.UnloadUnusedAssets();
        Assert.Null(Cache.GetUserHead("abc"));
    }

    /// <summary>
    /// The widget starts with a picture, so that being left alone can be told from being cleared. A
    /// null widget must be accepted too, and neither call may send a request.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Nothing_to_show_leaves_the_widget_alone(string? text)
    {
        var image = Widget();
        var before = Builtin("touxiang12");
        image.Sprite = before;

        Cache.SetAsyncImage(text, image);
        Cache.SetAsyncImage("12", null);
        StepFrames();

        Assert.Same(before, image.Sprite);
        Assert.Empty(Http.Requests);
    }

    // ---- downloads -----------------------------------------------------------------------------

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    [InlineData(SKEncodedImageFormat.Webp)]
    public void Downloaded_picture_is_shown_and_cached_as_png(SKEncodedImageFormat format)
    {
        // Unequal sides would reveal a swap of width and height. Whatever format arrives, the
        // cache file is encoded anew as PNG, which its first four bytes show.
        Serve(Picture(33, 21, format));
        var image = Widget();

        Cache.SetAsyncImage(Address, image);
        StepUntil(() => image.Sprite is not null);

        Assert.Equal(Address, Assert.Single(Http.Requests).Url);
        var sprite = image.Sprite!;
        Assert.Equal((33, 21), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Rect(0, 0, 33, 21), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Same(sprite, Cache.imageCacheDic[AsyncImageDownload.KeyOf(Address)]);

        var file = File.ReadAllBytes(CacheFile(Address));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, file[..4]);
        using var stored = SKBitmap.Decode(file);
        Assert.Equal((33, 21), (stored.Width, stored.Height));
        var pixel = stored.GetPixel(5, 5);
        // The sum of 9 leaves room for the losses of JPEG and WebP, yet catches wrong channel
        // order: with red and blue swapped the difference would be 60 + 60 = 120.
        Assert.True(Math.Abs(pixel.Red - 30) + Math.Abs(pixel.Green - 160) + Math.Abs(pixel.Blue - 90) <= 9, pixel.ToString());
    }

    /// <summary>
    /// Length alone decides here: the five characters of "99999" are an avatar number, the six of
    /// "123456" an address.
    /// </summary>
    [Fact]
    public void Six_characters_are_an_address_even_when_they_are_a_number()
    {
        var image = Widget();

        Cache.SetAsyncImage("123456", image);
        StepUntil(() => image.Sprite is not null);

        // not a web address: the download fails and shows the fallback itself
        Assert.Same(Builtin("touxiang1"), image.Sprite);
        Assert.Contains(_log.Texts, t => t.StartsWith("下载图片失败: ", StringComparison.Ordinal));
        Assert.False(File.Exists(CacheFile("123456")));
    }

    /// <summary>
    /// The first column names the case and the last is the start of the expected log line. The two
    /// bad bodies give only the common prefix, so the decoder's own wording is not pinned. Thirty
    /// bytes end inside a PNG's header, as the signature and the first chunk take 8 + 25 = 33.
    /// </summary>
    public static TheoryData<string, Func<HttpRequest, HttpResponse>, string> FailedDownloads => new()
    {
        { "not found", _ => HttpResponse.FromText(404, "no"), "下载图片失败: HTTP 404" },
        { "no reply", _ => HttpResponse.Failure("connection refused"), "下载图片失败: connection refused" },
        { "time-out", _ => HttpResponse.Failure(HttpResponse.TimeoutError), "下载图片失败: time-out" },
        { "not a picture", _ => HttpResponse.FromText(200, "<html>busy</html>"), "下载图片失败: " },
        { "cut short", _ => HttpResponse.FromBytes(200, Picture(40, 40, SKEncodedImageFormat.Png)[..30]), "下载图片失败: " },
    };

    /// <summary>
    /// A failure still fills the widget, so the waiting loop can end on the sprite. Neither file
    /// nor dictionary may keep the fallback under the address's key, or later requests would take
    /// it for the real picture.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public void Failed_download_shows_avatar_1_and_caches_nothing(string what, Func<HttpRequest, HttpResponse> reply, string line)
    {
        Http.Handler = reply;
        var image = Widget();

        Cache.SetAsyncImage(Address, image);
        StepUntil(() => image.Sprite is not null);

        Assert.Same(Builtin("touxiang1"), image.Sprite); // the resource itself, not a copy
        Assert.Contains(_log.Texts, t => t.StartsWith(line, StringComparison.Ordinal));
        Assert.False(File.Exists(CacheFile(Address)), what);
        Assert.Empty(Cache.imageCacheDic);
    }

    [Fact]
    public void Download_asks_for_a_time_limit()
    {
        Serve(Picture(4, 4, SKEncodedImageFormat.Png));

        Cache.SetAsyncImage(Address, Widget());
        // The request is sent from a worker, so it is not yet certain to be recorded when
        // SetAsyncImage returns.
        StepUntil(() => Http.Requests.Count > 0);

        Assert.Equal(TimeSpan.FromSeconds(15), Assert.Single(Http.Requests).Timeout);
    }

    /// <summary>
    /// Holding the replies keeps both requests open at once. If the second widget waited for the
    /// first one's download, Pending would never reach 2 and the test would give up.
    /// </summary>
    [Fact]
    public void Two_widgets_given_one_new_address_both_download_it()
    {
        var http = new HeldHttpService();
        Platform.Http = http;
        var first = Widget("A");
        var second = Widget("B");

        Cache.SetAsyncImage(Address, first);
        Cache.SetAsyncImage(Address, second);
        StepUntil(() => http.Pending == 2);
        http.ReleaseAll(HttpResponse.FromBytes(200, Picture(12, 12, SKEncodedImageFormat.Jpeg)));
        StepUntil(() => first.Sprite is not null && second.Sprite is not null);

        Assert.Equal((12, 12), (second.Sprite!.Texture.Width, second.Sprite.Texture.Height));
        Assert.NotSame(first.Sprite, second.Sprite);
        Assert.True(File.Exists(CacheFile(Address)));
        // Both downloads write under one key, so exactly one picture and one address file may
        // remain, with no leftovers from the two writers. The picture file sorts first because its
        // name is the start of the other.
        Assert.Equal([CacheFile(Address), CacheFile(Address) + AsyncImageDownload.AddressFileSuffix],
            Directory.GetFiles(Cache.ImageCachePath).Order());
    }

    /// <summary>
    /// Unlike a body cut inside its header, half of this file still has a readable header and many
    /// rows of pixels, which a decoder could deliver as a partly drawn picture. Random pixels
    /// hardly compress, so much of the data is lost in the cut, and the fixed seed makes the same
    /// picture in each run.
    /// </summary>
    [Fact]
    public void Picture_cut_short_is_not_shown_half_drawn()
    {
        using var noise = new SKBitmap(64, 64);
        var random = new Random(5);
        for (var y = 0; y < 64; y++)
        for (var x = 0; x < 64; x++)
            noise.SetPixel(x, y, new SKColor((uint)random.Next() | 0xFF000000));
        using var encoded = SKImage.FromBitmap(noise).Encode(SKEncodedImageFormat.Png, 100);
        var whole = encoded.ToArray();
        Http.Handler = _ => HttpResponse.FromBytes(200, whole[..(whole.Length / 2)]);
        var image = Widget();

        Cache.SetAsyncImage(Address, image);
        StepUntil(() => image.Sprite is not null);

        Assert.Same(Builtin("touxiang1"), image.Sprite);
        Assert.False(File.Exists(CacheFile(Address)));
    }

    /// <summary>
    /// The product of the sides counts, not either side: 4097 × 4096 is 16,781,312, just 4,096
    /// above the limit of 16,777,216, and 65000 × 300 is 19,500,000 although one side is small.
    /// </summary>
    [Theory]
    [InlineData(20000, 20000)]
    [InlineData(4097, 4096)]
    [InlineData(65000, 300)]
    public void A_picture_of_too_many_pixels_is_refused_before_it_is_decoded_and_never_cached(int width, int height)
    {
        var huge = HugeJpeg(width, height);
        // Makes sure the file is readable up to its size; otherwise the refusal below could come
        // from a broken header and prove nothing about the limit.
        using (var codec = SKCodec.Create(SKData.CreateCopy(huge)))
            Assert.Equal((width, height), (codec.Info.Width, codec.Info.Height)); // the decoder reads the claim
        Serve(huge);
        var image = Widget();

        Cache.SetAsyncImage(Address, image);
        StepUntil(() => image.Sprite is not null);

        Assert.Same(Builtin("touxiang1"), image.Sprite);
        // The word "pixels" tells the size refusal from an ordinary decoding failure, which has
        // the same prefix.
        Assert.Contains(_log.Texts, t => t.StartsWith("下载图片失败: ", StringComparison.Ordinal) && t.Contains("pixels", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Cache.ImageCachePath));
        Assert.Empty(Cache.imageCacheDic);

        // a cache file that holds one (left by an earlier run) is not decoded either
        File.WriteAllBytes(CacheFile(Address), huge);
        // Without the matching address beside it, the file would be ignored and fetched again, and
        // the local read would not be tested.
        File.WriteAllText(CacheFile(Address) + AsyncImageDownload.AddressFileSuffix, Address);
        var again = Widget("Again");
        Cache.SetAsyncImage(Address, again);
        // A failed local read shows no fallback, so the log line is the only sign that it has
        // ended.
        StepUntil(() => _log.Texts.Any(t => t.StartsWith("加载本地图片失败: ", StringComparison.Ordinal)));
        Assert.Null(again.Sprite);
        Assert.Empty(Cache.imageCacheDic);
    }

    /// <summary>
    /// 65536 × 65536 is 2^32, which wraps to 0 in 32 bits and would pass as small, so the product
    /// needs a wider type. Zero and negative sides need a check of their own, since their products
    /// also lie below the limit.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, true)]
    [InlineData(1, 1, true)]
    [InlineData(16_777_216, 1, true)]
    [InlineData(4097, 4096, false)]
    [InlineData(65536, 65536, false)] // the product does not fit 32 bits
    [InlineData(0, 10, false)]
    [InlineData(10, -1, false)]
    public void Pictures_up_to_sixteen_million_pixels_may_be_decoded(int width, int height, bool sane)
    {
        Assert.Equal(sane, PictureRequest.IsSaneSize(width, height));
    }

    [Fact]
    public void A_picture_body_longer_than_the_limit_is_not_taken_in()
    {
        var png = Picture(8, 8, SKEncodedImageFormat.Png);
        // A whole, valid picture followed by MaxBytes zeros: the body exceeds the limit by the
        // length of the picture, and its start could be decoded, so only the length explains the
        // failure.
        Serve([.. png, .. new byte[PictureRequest.MaxBytes]]);
        var image = Widget();

        Cache.SetAsyncImage(Address, image);
        StepUntil(() => image.Sprite is not null);

        // The limit travels with the request, so the service can stop an overlong body and report
        // TooLargeError itself.
        Assert.Equal(PictureRequest.MaxBytes, Assert.Single(Http.Requests).MaxBodyBytes);
        Assert.Same(Builtin("touxiang1"), image.Sprite);
        Assert.Contains(_log.Texts, t => t.StartsWith("下载图片失败: " + HttpResponse.TooLargeError, StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(Cache.ImageCachePath));
    }

    /// <summary>
    /// The handler blocks until the test sets the event, yet the frames in between must go on and
    /// leave the widget empty. The thread numbers then confirm that the fetch ran elsewhere than on
    /// the thread that steps the world.
    /// </summary>
    [Fact]
    public void The_picture_is_fetched_decoded_and_encoded_off_the_frame()
    {
        using var held = new ManualResetEventSlim();
        var mainThread = Environment.CurrentManagedThreadId;
        var fetchThread = -1;
        var png = Picture(12, 9, SKEncodedImageFormat.Jpeg);
        // a reply that is there at once, as the fake's are, still comes on a worker: the handler waits for
        // the test, which would hang the frame if the handler ran on it
        Http.Handler = _ =>
        {
            fetchThread = Environment.CurrentManagedThreadId;
            // The wait has a limit, so a handler that did run on the frame would end in a failed
            // check instead of a hang.
            held.Wait(TimeSpan.FromSeconds(20));
            return HttpResponse.FromBytes(200, png);
        };
        var image = Widget();

        Cache.SetAsyncImage(Address, image);
        StepFrames(3);
        Assert.Null(image.Sprite);
        Assert.False(held.IsSet);
        held.Set();
        StepUntil(() => image.Sprite is not null);

        Assert.NotEqual(mainThread, fetchThread);
        Assert.Equal((12, 9), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
    }

    /// <summary>HTTP whose replies wait until the test lets them go; requests come on the download workers.</summary>
    private sealed class HeldHttpService : IHttpService
    {
        /// <summary>
        /// Guarded by a lock on the list itself, because workers add to it while the test thread
        /// counts and releases.
        /// </summary>
        private readonly List<TaskCompletionSource<HttpResponse>> _held = [];

        public int Pending
        {
            get
            {
                lock (_held) return _held.Count(h => !h.Task.IsCompleted);
            }
        }

        public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default)
        {
            // ReleaseAll completes the replies while it holds the lock. Without this option the
            // code waiting for a reply could run right there, on the test's thread and inside the
            // lock.
            var reply = new TaskCompletionSource<HttpResponse>(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_held) _held.Add(reply);
            return reply.Task;
        }

        /// <summary>
        /// The cache is expected to take pictures through SendAsync alone here, so a call to this
        /// method fails loudly.
        /// </summary>
        public Task<HttpResponse> DownloadToFileAsync(HttpRequest request, string path, IProgress<long>? progress = null,
            CancellationToken cancel = default) => throw new NotSupportedException();

        public void ReleaseAll(HttpResponse reply)
        {
            // Replies that an earlier call has completed are left as they are, because
            // TrySetResult returns false for them instead of throwing.
            lock (_held) _held.ForEach(h => h.TrySetResult(reply));
        }
    }

    /// <summary>
    /// No part of the address may reach the file name. The whole data folder is searched, not just
    /// the cache folder, so that a file written elsewhere under it is found as well.
    /// </summary>
    [Theory]
    [InlineData("http://img.example/../../../../etc/passwd")]
    [InlineData("http://img.example/a/..%2F..%2Fescape.png")]
    [InlineData("http://img.example/C:\\Windows\\x.png")]
    public void Cache_files_stay_in_the_cache_folder_whatever_the_address(string address)
    {
        Serve(Picture(6, 6, SKEncodedImageFormat.Png));
        var image = Widget();

        Cache.SetAsyncImage(address, image);
        StepUntil(() => image.Sprite is not null);

        // the picture and its address, both named by the key's digits
        var files = Directory.GetFiles(_data.Path, "*", SearchOption.AllDirectories).Order().ToArray();
        Assert.Equal(2, files.Length);
        // GetDirectoryName drops the closing slash that ImageCachePath has, so it is added back
        // for the comparison.
        foreach (var file in files)
            Assert.Equal(System.IO.Path.GetFullPath(Cache.ImageCachePath), System.IO.Path.GetDirectoryName(file) + "/");
        Assert.Matches("^-?[0-9]+$", System.IO.Path.GetFileName(files[0]));
        Assert.Equal(System.IO.Path.GetFileName(files[0]) + AsyncImageDownload.AddressFileSuffix, System.IO.Path.GetFileName(files[1]));
        Assert.Equal(address, File.ReadAllText(files[1]));
    }

    /// <summary>
    /// Memory counts only while the file exists: each request looks for the file first, but does
    /// not read it when the sprite is already held. Deleting a file is therefore enough to force a
    /// new download.
    /// </summary>
    [Fact]
    public void Cached_address_is_served_from_memory_until_its_file_goes()
    {
        Serve(Picture(9, 7, SKEncodedImageFormat.Png));
        var image = Widget();
        Cache.SetAsyncImage(Address, image);
        StepUntil(() => image.Sprite is not null);
        var sprite = image.Sprite;

        // the file is not read again: even garbage in it does not matter while memory holds the sprite
        File.WriteAllText(CacheFile(Address), "garbage");
        var again = Widget("Again");
        Cache.SetAsyncImage(Address, again);
        StepFrames();
        Assert.Same(sprite, again.Sprite);
        Assert.Single(Http.Requests);

        // a deleted file is downloaded again although memory still holds the sprite
        File.Delete(CacheFile(Address));
        var third = Widget("Third");
        Cache.SetAsyncImage(Address, third);
        StepUntil(() => third.Sprite is not null);
        Assert.Equal(2, Http.Requests.Count);
        // The new download replaces the old sprite rather than handing it out again.
        Assert.NotSame(sprite, third.Sprite);
        Assert.True(File.Exists(CacheFile(Address)));
    }

    /// <summary>
    /// A key has room for one picture, so addresses that share it push each other out. The stored
    /// address shows whose picture is there; without that comparison the second address would show
    /// the first one's 10 × 10 picture.
    /// </summary>
    [Fact]
    public void Two_addresses_of_one_key_each_show_their_own_picture()
    {
        const string first = "http://127.0.0.1/face/103458.jpg", second = "http://127.0.0.1/face/125102.jpg";
        Assert.Equal(AsyncImageDownload.KeyOf(first), AsyncImageDownload.KeyOf(second));
        var pictures = new Dictionary<string, byte[]>
        {
            [first] = Picture(10, 10, SKEncodedImageFormat.Png),
            [second] = Picture(20, 20, SKEncodedImageFormat.Png),
        };
        Http.Handler = request => HttpResponse.FromBytes(200, pictures[request.Url]);
        (int, int) Shown(string address, int requests)
        {
            // The count passed in is the total since the start of the test, and the last request
            // must be for this very address, so a picture taken from the wrong cache entry fails
            // here.
            var image = Widget();
            Cache.SetAsyncImage(address, image);
            StepUntil(() => image.Sprite is not null);
            Assert.Equal(requests, Http.Requests.Count);
            Assert.Equal(address, Http.Requests[^1].Url);
            return (image.Sprite!.Texture.Width, image.Sprite.Texture.Height);
        }

        Assert.Equal((10, 10), Shown(first, 1));
        // the second address finds the key's file and its sprite in memory, neither of them its own
        Assert.Equal((20, 20), Shown(second, 2));
        // The second address has taken over the key's file and sprite, so the first must be
        // fetched again, which makes three requests.
        Assert.Equal((10, 10), Shown(first, 3));
        Assert.Equal(first, File.ReadAllText(CacheFile(first) + AsyncImageDownload.AddressFileSuffix));

        // while a picture's file and memory are its own, it is neither fetched nor read again
        var again = Widget("Again");
        Cache.SetAsyncImage(first, again);
        StepFrames();
        Assert.Equal((10, 10), (again.Sprite!.Texture.Width, again.Sprite.Texture.Height));
        Assert.Equal(3, Http.Requests.Count);
    }

    /// <summary>
    /// A file that does not say whose picture it holds cannot be matched to the address, so it
    /// counts as absent. The sizes tell the two apart: 14 × 10 lies on disk, 6 × 5 comes from the
    /// server.
    /// </summary>
    [Fact]
    public void A_cached_file_without_its_address_beside_it_is_fetched_anew()
    {
        // as a file of an earlier version, which kept no address
        Directory.CreateDirectory(Cache.ImageCachePath);
        File.WriteAllBytes(CacheFile(Address), Picture(14, 10, SKEncodedImageFormat.Png));
        Serve(Picture(6, 5, SKEncodedImageFormat.Png));
        var image = Widget();

        Cache.SetAsyncImage(Address, image);
        StepUntil(() => image.Sprite is not null);

        Assert.Single(Http.Requests);
        Assert.Equal((6, 5), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        Assert.Equal(Address, File.ReadAllText(CacheFile(Address) + AsyncImageDownload.AddressFileSuffix));
    }

    /// <summary>
    /// Files on disk with an empty dictionary are what a new run finds. The first request reads
    /// them and keeps the sprite in memory; the garbage written afterwards shows that the second
    /// request does not read the file again.
    /// </summary>
    [Fact]
    public void A_later_run_reads_the_cache_file_once_and_no_download()
    {
        var file = CacheFile(Address);
        Directory.CreateDirectory(Cache.ImageCachePath);
        File.WriteAllBytes(file, Picture(14, 10, SKEncodedImageFormat.Png));
        File.WriteAllText(file + AsyncImageDownload.AddressFileSuffix, Address);
        var image = Widget();

        Cache.SetAsyncImage(Address, image);
        StepUntil(() => image.Sprite is not null);

        Assert.Empty(Http.Requests);
        Assert.Equal((14, 10), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), image.Sprite.Pivot);
        Assert.Same(image.Sprite, Cache.imageCacheDic[AsyncImageDownload.KeyOf(Address)]);

        File.WriteAllText(file, "garbage");
        var again = Widget("Again");
        Cache.SetAsyncImage(Address, again);
        StepFrames();
        Assert.Same(image.Sprite, again.Sprite);
    }

    /// <summary>
    /// A failed local read differs from a failed download: the widget gets no fallback, the file is
    /// not deleted and no request goes out. The address file must match, or the picture would
    /// simply be downloaded.
    /// </summary>
    [Fact]
    public void Unreadable_cache_file_is_logged_and_kept_and_the_widget_keeps_its_picture()
    {
        var file = CacheFile(Address);
        Directory.CreateDirectory(Cache.ImageCachePath);
        File.WriteAllText(file, "not a picture");
        File.WriteAllText(file + AsyncImageDownload.AddressFileSuffix, Address);
        var image = Widget();
        var before = Builtin("touxiang12");
        image.Sprite = before;

        Cache.SetAsyncImage(Address, image);
        StepUntil(() => _log.Texts.Any(t => t.StartsWith("加载本地图片失败: ", StringComparison.Ordinal)));
        // A few more frames give a late fallback or request the chance to show up before the
        // checks.
        StepFrames();

        Assert.Same(before, image.Sprite);
        Assert.True(File.Exists(file));
        Assert.Empty(Http.Requests);
        Assert.Empty(Cache.imageCacheDic);
    }

    [Fact]
    public void Widget_destroyed_before_its_picture_came_is_left_alone()
    {
        Serve(Picture(5, 5, SKEncodedImageFormat.Png));
        var file = CacheFile(Address);
        Directory.CreateDirectory(Cache.ImageCachePath);
        File.WriteAllBytes(file, Picture(5, 5, SKEncodedImageFormat.Png));
        File.WriteAllText(file + AsyncImageDownload.AddressFileSuffix, Address);
        var image = Widget();

        Cache.SetAsyncImage(Address, image);
        // Destroyed before any frame is stepped, so the widget is gone when the loaded picture is
        // handed over.
        SceneObject.DestroyImmediate(image.Object);
        // The read goes on without its widget and still fills the dictionary, which is the only
        // sign of its end here.
        StepUntil(() => Cache.imageCacheDic.Count == 1);

        Assert.Null(image.Sprite);
        // These characters are common to the download and the local read messages, so one check
        // covers both.
        Assert.DoesNotContain(_log.Texts, t => t.Contains("图片失败", StringComparison.Ordinal));
    }

    // ---- a real download -----------------------------------------------------------------------

    [Fact]
    public void Picture_comes_over_http_from_a_loopback_server()
    {
        var jpeg = Picture(20, 16, SKEncodedImageFormat.Jpeg);
        // Answers 200 for /head.jpg and 404 for other paths, so one server provides both the good
        // and the missing picture.
        using var server = new LocalHttpServer(async context =>
        {
            context.Response.StatusCode = context.Request.Url!.AbsolutePath == "/head.jpg" ? 200 : 404;
            context.Response.ContentType = "image/jpeg";
            if (context.Response.StatusCode == 200) await context.Response.OutputStream.WriteAsync(jpeg);
            context.Response.Close();
        });
        using var http = new DesktopHttpService();
        Platform.Http = http;
        var image = Widget();
        var missing = Widget("Missing");

        Cache.SetAsyncImage(server.Url("/head.jpg"), image);
        Cache.SetAsyncImage(server.Url("/gone.jpg"), missing);
        // Both widgets end with a sprite, the missing one with the fallback, so one wait covers
        // success and failure.
        StepUntil(() => image.Sprite is not null && missing.Sprite is not null);

        Assert.Equal((20, 16), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        using var stored = SKBitmap.Decode(File.ReadAllBytes(CacheFile(server.Url("/head.jpg"))));
        Assert.Equal((20, 16), (stored.Width, stored.Height));
        Assert.Same(Builtin("touxiang1"), missing.Sprite);
        Assert.Contains(_log.Texts, t => t == "下载图片失败: HTTP 404");
    }

    // ---- synchronous read ----------------------------------------------------------------------

    [Theory]
    [InlineData(SKEncodedImageFormat.Png)]
    [InlineData(SKEncodedImageFormat.Jpeg)]
    [InlineData(SKEncodedImageFormat.Webp)]
    public void Local_picture_file_is_read_at_once_with_a_lower_left_pivot(SKEncodedImageFormat format)
    {
        // The neutral extension shows that the format is recognised from the content, not from the
        // name.
        var file = _data.File("poster.bin");
        File.WriteAllBytes(file, Picture(31, 17, format));
        var image = Widget();

        // No frame is stepped before the checks, since this call reads and decodes before it
        // returns. Its pivot is the corner (0, 0), whereas pictures from the cache have theirs in
        // the centre.
        Cache.LocalLoadImage(file, image);

        Assert.Equal((31, 17), (image.Sprite!.Texture.Width, image.Sprite.Texture.Height));
        Assert.Equal(Vector2.Zero, image.Sprite.Pivot);
        Assert.Equal(new Rect(0, 0, 31, 17), image.Sprite.Rect);
    }

    /// <summary>
    /// Unlike SetAsyncImage, which logs failures, this call lets them reach the caller as
    /// exceptions: one type for a missing file, another for content that is no picture. The widget
    /// stays empty in both cases.
    /// </summary>
    [Fact]
    public void Local_file_that_is_missing_or_no_picture_fails_to_the_caller()
    {
        var image = Widget();
        Assert.Throws<FileNotFoundException>(() => Cache.LocalLoadImage(_data.File("none.png"), image));
        File.WriteAllText(_data.File("text.png"), "text");
        Assert.Throws<InvalidDataException>(() => Cache.LocalLoadImage(_data.File("text.png"), image));
        Assert.Null(image.Sprite);
    }
}
