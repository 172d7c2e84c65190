/*
 * Tests a file downloader, its progress record and its file sink against a loopback HTTP server
 * and real files in a temporary folder. A test usually registers routes, starts a download, steps
 * the engine until the result is done, and then compares the result, the files on disk and the
 * requests the server recorded. A gate on a route holds back the second half of the body, which
 * lets a test look at a transfer midway. Single downloads name a target relative to the download
 * folder, while batches carry full paths in ResourceInfo entries. Refused input must give a
 * finished result when the call returns, before any step.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Framework.Assets.Net;
using Framework.Async;

namespace Framework.Tests.Assets.Net;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// Test classes of one xUnit collection do not run in parallel, which matters because only one
/// engine may run in the process.
/// </summary>
[Collection("Engine")]
public sealed class FileDownloaderTests : IDisposable
{
    private readonly AssetsEngine _engine = new();
    /// <summary>
    /// The test with 100 pairs of downloads sends 200 requests by itself, which would use up the
    /// server's default limit of 200 completely.
    /// </summary>
    private readonly LocalHttpServer _server = new(maxRequests: 400);
    private readonly string _folder;

    /// <summary>
    /// A new instance is made for each test case, so every case starts with an empty folder, its
    /// own engine and no recorded requests.
    /// </summary>
    public FileDownloaderTests()
    {
        _folder = Path.Combine(_engine.Root, "Downloads");
        Directory.CreateDirectory(_folder);
    }

    /// <summary>
    /// The server goes first because its Dispose opens the gates and waits for the handlers; the
    /// finally block shuts the engine down even if that throws, since an engine left running would
    /// disturb the next test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            _server.Dispose();
        }
        finally
        {
            _engine.Dispose();
        }
    }

    /// <summary>
    /// Makes a pattern in which two seeds differ at every position, so content from the wrong
    /// download or at the wrong offset is noticed. The cast keeps the low eight bits: Bytes(3) is
    /// 1, 8, 15, and the values repeat after 256 bytes.
    /// </summary>
    private static byte[] Bytes(int count, byte seed = 1) => Enumerable.Range(0, count).Select(i => (byte)(i * 7 + seed)).ToArray();

    private string Target(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// The default of 0 makes the downloader fall back to twice the number of processor cores.
    /// </summary>
    private WebRequestFileDownloader Downloader(int maxTaskCount = 0) => new() { DownloadFolder = _folder, MaxTaskCount = maxTaskCount };

    /// <summary>
    /// The search runs anew on each enumeration and covers subfolders, so it also finds leftovers
    /// of batch targets such as "new/f.bin".
    /// </summary>
    private IEnumerable<string> TemporaryFiles() => Directory.EnumerateFiles(_folder, "*.tmp", SearchOption.AllDirectories);

    [Fact]
    public void A_file_is_streamed_into_place_with_byte_progress_and_no_temporary_file_left()
    {
        var body = Bytes(100_000);
        using var gate = new ManualResetEventSlim(false);
        _server.Serve("/big.bin", body, gate: gate);
        var published = new List<(long Completed, long Total, int Count)>();

        var result = Downloader().DownloadFileAsync(_server.Url("/big.bin"), "sub/big.bin");
        result.Callbackable().OnProgressCallback(p => published.Add((p.CompletedSize, p.TotalSize, p.CompletedCount)));
        // The first half may arrive in several chunks, so the wait is for exactly 50,000 bytes and
        // not just for some progress.
        _engine.StepUntil(() => published.Count > 0 && published[^1].Completed == 50_000, "first half seen");
        // The full size is known from the announced length while the body is still incomplete, and
        // the file does not count as completed yet.
        Assert.Equal((50_000L, 100_000L, 0), published[^1]);
        gate.Set();
        _engine.StepUntil(() => result.IsDone, "download");

        Assert.Null(result.Exception);
        Assert.Equal(Target("sub/big.bin"), result.Result.FullName);
        Assert.Equal(body, File.ReadAllBytes(Target("sub/big.bin")));
        Assert.False(File.Exists(Target("sub/big.bin.tmp")));
        Assert.Equal((100_000L, 100_000L, 1), published[^1]);
        Assert.All(published, p => Assert.InRange(p.Completed, 0, 100_000));
        // Comparing the list with its sorted copy shows that the completed size never goes back;
        // equal values in a row are allowed.
        Assert.Equal(published.Select(p => p.Completed).OrderBy(c => c), published.Select(p => p.Completed));
    }

    [Fact]
    public void An_existing_target_is_replaced_only_when_the_new_content_is_complete_and_an_old_temporary_file_is_dropped()
    {
        var body = Bytes(20_000, 3);
        using var gate = new ManualResetEventSlim(false);
        _server.Serve("/f.bin", body, gate: gate);
        File.WriteAllText(Target("f.bin"), "old content");
        // The stale temporary file is longer than the new body, so appending to it or overwriting
        // only its start would leave a wrong length.
        File.WriteAllBytes(Target("f.bin.tmp"), Bytes(50_000, 9));

        var result = Downloader().DownloadFileAsync(_server.Url("/f.bin"), "f.bin");
        // The length can reach 10,000, half of the new body, only if the 50,000 old bytes were
        // dropped first.
        _engine.StepUntil(() => File.Exists(Target("f.bin.tmp")) && new FileInfo(Target("f.bin.tmp")).Length == 10_000, "first half written");

        Assert.Equal("old content", File.ReadAllText(Target("f.bin")));
        // The downloader still has this file open for writing, so the reader must share write and
        // delete access or opening it could fail on Windows.
        using (var tmp = new FileStream(Target("f.bin.tmp"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            var half = new byte[10_000];
            tmp.ReadExactly(half);
            Assert.Equal(body.Take(10_000), half);
        }
        gate.Set();
        _engine.StepUntil(() => result.IsDone, "download");

        Assert.Null(result.Exception);
        Assert.Equal(body, File.ReadAllBytes(Target("f.bin")));
    }

    [Fact]
    public void Without_an_announced_length_progress_stays_zero_until_the_end_and_ends_with_completed_equal_to_total()
    {
        // Without a length the client learns the end of the body only from the closing connection.
        _server.Serve("/n.bin", Bytes(30_000), announceLength: false);
        var published = new List<(float Progress, long Total, long Completed)>();

        var result = Downloader().DownloadFileAsync(_server.Url("/n.bin"), "n.bin");
        result.Callbackable().OnProgressCallback(p => published.Add((p.Progress, p.TotalSize, p.CompletedSize)));
        _engine.StepUntil(() => result.IsDone, "download");

        Assert.Null(result.Exception);
        Assert.Equal(30_000, new FileInfo(Target("n.bin")).Length);
        // Every published total is zero or less, so the last completed size, which must equal the
        // last total, is not 30,000 either, although the file on disk has that length.
        Assert.All(published, p => Assert.True(p.Total <= 0 && p.Progress == 0));
        Assert.Equal(published[^1].Total, published[^1].Completed);
    }

    [Fact]
    public void An_http_error_fails_with_the_status_text_and_leaves_the_target_untouched()
    {
        // No route is registered for this path, so the server answers 404 with a short body, which
        // must not reach the existing target.
        File.WriteAllText(Target("gone.bin"), "keep me");

        var result = Downloader().DownloadFileAsync(_server.Url("/gone.bin"), "gone.bin");
        _engine.StepUntil(() => result.IsDone, "download");

        Assert.Equal("HTTP/1.1 404 Not Found", result.Exception?.Message);
        Assert.Equal("keep me", File.ReadAllText(Target("gone.bin")));
    }

    [Fact]
    public void An_unreachable_server_fails_with_the_network_error_text()
    {
        // Binding to port 0 picks a free port; stopping the listener again leaves a port on which
        // a connection should be refused.
        using var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        var port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        var result = Downloader().DownloadFileAsync($"http://127.0.0.1:{port}/a.bin", "a.bin");
        _engine.StepUntil(() => result.IsDone, "download");

        Assert.False(string.IsNullOrEmpty(result.Exception?.Message));
        // A refused connection has to be reported as such; a time-out here would mean that the
        // error was missed and only a limit ended the wait.
        Assert.IsNotType<TimeoutException>(result.Exception);
        Assert.False(File.Exists(Target("a.bin")));
        Assert.False(File.Exists(Target("a.bin.tmp")));
    }

    [Fact]
    public void Cancelling_a_download_stops_its_progress_and_leaves_no_target()
    {
        using var gate = new ManualResetEventSlim(false);
        _server.Serve("/c.bin", Bytes(8_000), gate: gate);
        var published = 0;
        var result = Downloader().DownloadFileAsync(_server.Url("/c.bin"), "c.bin");
        result.Callbackable().OnProgressCallback(_ => published++);
        // Waiting for the first progress makes sure the cancel hits a transfer that is under way
        // and not one that has yet to start.
        _engine.StepUntil(() => published > 0, "progress");

        Assert.True(result.Cancel());
        var seen = published;
        // A few more frames give late progress callbacks the chance to arrive, which would raise
        // the counter.
        _engine.Host.Step(5);

        Assert.True(result.IsCancelled);
        Assert.Equal(seen, published);
        Assert.False(File.Exists(Target("c.bin")));
    }

    [Fact]
    public void A_download_that_outlasts_its_time_limit_fails_with_a_time_out_after_the_limit_in_game_time()
    {
        using var gate = new ManualResetEventSlim(false);
        _server.Serve("/slow.bin", Bytes(4_000), gate: gate);

        var result = Downloader().DownloadFileAsync(_server.Url("/slow.bin"), "slow.bin", 0.5f);
        var frames = _engine.StepUntil(() => result.IsDone, "time-out");

        Assert.IsType<TimeoutException>(result.Exception);
        Assert.Contains("/slow.bin", result.Exception!.Message);
        // The limit is counted in game time: 0.5 s take about 30 frames at 60 steps per game
        // second, with two more allowed for starting and finishing.
        Assert.InRange(frames, 30, 32);
        Assert.False(File.Exists(Target("slow.bin")));
    }

    [Fact]
    public void A_batch_that_outlasts_its_time_limit_fails_with_a_time_out_and_leaves_no_temporary_file()
    {
        using var gate = new ManualResetEventSlim(false);
        _server.Serve("/slow.bin", Bytes(4_000), gate: gate);
        _server.Serve("/quick.bin", Bytes(100));
        // Neither entry has a size, so the batch first asks for both by HEAD; the frames counted
        // below include that phase.
        var infos = new[] { new ResourceInfo(_server.Url("/quick.bin"), Target("quick.bin")), new ResourceInfo(_server.Url("/slow.bin"), Target("slow.bin")) };

        var result = Downloader().DownloadFileAsync(infos, 0.5f);
        var frames = _engine.StepUntil(() => result.IsDone, "time-out");

        Assert.IsType<TimeoutException>(result.Exception);
        Assert.Contains("0.5 s", result.Exception!.Message);
        Assert.InRange(frames, 30, 32);
        Assert.Empty(TemporaryFiles());
        Assert.False(File.Exists(Target("slow.bin")));
        gate.Set();
        // With the gate open the rest of the slow body may still arrive. Steps let engine work run
        // and the sleep gives background threads time, so a late write would show in the checks
        // below.
        _engine.Host.Step(5);
        Thread.Sleep(50);
        Assert.Empty(TemporaryFiles());
        Assert.False(File.Exists(Target("slow.bin")));
    }

    /// <summary>
    /// Each row holds the header lines, whether to download as a batch, and whether the batch lacks
    /// the size. The last value matters only for batches: an unknown size makes them send a HEAD
    /// first, which gets the same headers. The body has 20 bytes, so of 10 and 20 one is even
    /// right, and the pair must still be refused.
    /// </summary>
    public static TheoryData<string[], bool, bool> UnfitLengths => new()
    {
        { ["Content-Length: 10", "Content-Length: 20"], false, false },
        { ["Content-Length: 10", "Content-Length: 20"], true, false },
        { ["Content-Length: 10", "Content-Length: 20"], true, true },
        { ["Content-Length: 10, 20"], false, false },
        { ["Content-Length: -5"], false, false },
        { ["Content-Length: -5"], true, true },
    };

    [Theory]
    [MemberData(nameof(UnfitLengths))]
    public void Conflicting_or_negative_lengths_fail_the_download_and_leave_the_target_as_it_was(string[] lengths, bool asBatch, bool sizeUnknown)
    {
        _server.ServeWithLengths("/odd.bin", Bytes(20), lengths);
        File.WriteAllText(Target("odd.bin"), "old");
        // A batch skips a target that is there already, so its target is a new one.
        var target = asBatch ? Target("new/odd.bin") : Target("odd.bin");

        // The two overloads return different result types, so the variable has the interface both
        // share. A size of -1 stands for unknown and 20 lets the batch go straight to the GET.
        IAsyncResult result = asBatch
            ? Downloader().DownloadFileAsync([new ResourceInfo(_server.Url("/odd.bin"), target, sizeUnknown ? -1 : 20)])
            : Downloader().DownloadFileAsync(_server.Url("/odd.bin"), "odd.bin");
        _engine.StepUntil(() => result.IsDone, "refusal");

        Assert.NotNull(result.Exception);
        Assert.Contains("Content-Length", result.Exception!.Message);
        Assert.Equal("old", File.ReadAllText(Target("odd.bin")));
        Assert.False(File.Exists(Target("new/odd.bin")));
        Assert.Empty(TemporaryFiles());
    }

    /// <summary>
    /// Each row holds a name and the part of it the message must contain. The last folder name has
    /// only 86 characters but 258 bytes in UTF-8, over the usual limit of 255 bytes for one name.
    /// Long names need to appear only by their first 24 characters, and a control character appears
    /// escaped.
    /// </summary>
    public static TheoryData<string, string> UnfitNames => new()
    {
        { "bad\0name.bin", "bad\\x00name.bin" },
        { new string('n', 256) + ".bin", new string('n', 24) },
        { "sub/" + new string('夜', 86) + "/a.bin", new string('夜', 24) },
    };

    [Theory]
    [MemberData(nameof(UnfitNames))]
    public void A_name_the_file_system_cannot_take_fails_the_result_with_a_message_naming_it(string name, string shown)
    {
        var single = Downloader().DownloadFileAsync(_server.Url("/a.bin"), name);

        // No frame has been stepped, so the refusal must come from the call itself.
        Assert.True(single.IsDone);
        Assert.IsType<ArgumentException>(single.Exception);
        Assert.Contains(shown, single.Exception!.Message);
        if (!name.Contains('\0'))
        {
            var batch = Downloader().DownloadFileAsync([new ResourceInfo(_server.Url("/a.bin"), Target(name))]);
            Assert.True(batch.IsDone);
            Assert.IsType<ArgumentException>(batch.Exception);
            Assert.Contains(shown, batch.Exception!.Message);
        }
        Assert.Empty(_server.Requests);
        // The folder must stay empty, which also rules out that "sub" was created before the name
        // after it was refused.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    /// <summary>
    /// The first three rows have an unfit address with a good name, the last three a good address
    /// with a name that leaves the folder. "sub/../../escape.bin" shows that the check must resolve
    /// the whole path, since it starts inside the folder and ends one level above it.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/a.bin", "a.bin")]
    [InlineData("file:///etc/passwd", "a.bin")]
    [InlineData("not an address", "a.bin")]
    [InlineData("http://127.0.0.1:1/a.bin", "../escape.bin")]
    [InlineData("http://127.0.0.1:1/a.bin", "sub/../../escape.bin")]
    [InlineData("http://127.0.0.1:1/a.bin", "/tmp/outside-the-folder.bin")]
    public void Addresses_other_than_http_and_targets_outside_the_folder_are_refused_before_anything_is_touched(string url, string fileName)
    {
        var result = Downloader().DownloadFileAsync(url, fileName);

        Assert.True(result.IsDone);
        Assert.IsType<ArgumentException>(result.Exception);
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
        // The folder is directly under the engine's root, so this is where both "escape.bin" names
        // would have landed.
        Assert.False(File.Exists(Path.Combine(_engine.Root, "escape.bin")));
    }

    [Fact]
    public void A_batch_entry_is_refused_like_a_single_target()
    {
        // Batch targets are full paths, and this one begins with the download folder as text; only
        // resolving the ".." shows that it lies outside.
        var infos = new[] { new ResourceInfo(_server.Url("/a.bin"), Target("../a.bin")) };
        var result = Downloader().DownloadFileAsync(infos);

        Assert.True(result.IsDone);
        Assert.IsType<ArgumentException>(result.Exception);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// In the second row the prefix stands in the middle and stays part of the name; its three
    /// slashes shrink to one when the path is normalised, hence "sub/file:/q.bin".
    /// </summary>
    [Theory]
    [InlineData("file:///sub/p.bin", "sub/p.bin")]
    [InlineData("sub/file:///q.bin", "sub/file:/q.bin")]
    public void Only_a_name_that_begins_with_the_path_prefix_loses_it(string fileName, string expected)
    {
        _server.Serve("/p.bin", Bytes(10));
        var result = Downloader().DownloadFileAsync(_server.Url("/p.bin"), fileName);
        _engine.StepUntil(() => result.IsDone, "download");

        Assert.Null(result.Exception);
        Assert.Equal(new FileInfo(Target(expected)).FullName, result.Result.FullName);
    }

    /// <summary>
    /// Attribute arguments must be constants, so -1 stands for the value that depends on the
    /// machine and is worked out in the test.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(0, -1)]
    [InlineData(-3, -1)]
    public void MaxTaskCount_replaces_zero_or_less_with_twice_the_cores(int set, int expected)
    {
        var downloader = new WebRequestFileDownloader { MaxTaskCount = set };
        Assert.Equal(expected > 0 ? expected : 2 * Environment.ProcessorCount, downloader.MaxTaskCount);
        Assert.Equal(2 * Environment.ProcessorCount, new WebRequestFileDownloader().MaxTaskCount);
    }

    /// <summary>
    /// Covers the three ways a batch gets a size: from the file already on disk, from the entry,
    /// and from a HEAD request.
    /// </summary>
    [Fact]
    public void A_batch_learns_unknown_sizes_skips_files_present_and_completes_with_the_same_array()
    {
        _server.Serve("/local.bin", Bytes(999));
        _server.Serve("/given.bin", Bytes(500, 2));
        _server.Serve("/asked.bin", Bytes(700, 4));
        // The local copy has 123 bytes and the server would send 999, so the checks can tell
        // whether the existing file was kept.
        File.WriteAllBytes(Target("local.bin"), Bytes(123));
        var infos = new[]
        {
            new ResourceInfo(_server.Url("/local.bin"), Target("local.bin")),
            new ResourceInfo(_server.Url("/given.bin"), Target("given.bin"), 500),
            new ResourceInfo(_server.Url("/asked.bin"), Target("x/asked.bin")),
        };
        ProgressInfo? last = null;

        var result = Downloader().DownloadFileAsync(infos);
        result.Callbackable().OnProgressCallback(p => last = p);
        _engine.StepUntil(() => result.IsDone, "batch");

        Assert.Null(result.Exception);
        // The caller gets back the very array it passed in, with the sizes found filled into its
        // entries.
        Assert.Same(infos, result.Result);
        Assert.Equal(new[] { 123L, 500L, 700L }, infos.Select(i => i.FileSize));
        Assert.Equal(Bytes(123), File.ReadAllBytes(Target("local.bin")));
        Assert.Equal(Bytes(500, 2), File.ReadAllBytes(Target("given.bin")));
        Assert.Equal(Bytes(700, 4), File.ReadAllBytes(Target("x/asked.bin")));
        Assert.DoesNotContain(_server.Requests, r => r.EndsWith("/local.bin"));
        Assert.DoesNotContain("HEAD /given.bin", _server.Requests);
        Assert.Contains("HEAD /asked.bin", _server.Requests);
        Assert.NotNull(last);
        // Skipped files count as completed: 123 + 500 + 700 = 1323 bytes over three files.
        Assert.Equal((3, 3, 1323L, 1323L), (last.TotalCount, last.CompletedCount, last.TotalSize, last.CompletedSize));
    }

    [Fact]
    public void A_batch_whose_files_are_all_present_sends_nothing_publishes_nothing_and_completes_after_a_frame()
    {
        File.WriteAllBytes(Target("a.bin"), Bytes(10));
        File.WriteAllBytes(Target("b.bin"), Bytes(20));
        var infos = new[] { new ResourceInfo(_server.Url("/a.bin"), Target("a.bin")), new ResourceInfo(_server.Url("/b.bin"), Target("b.bin"), 20) };
        var published = 0;

        var result = Downloader().DownloadFileAsync(infos);
        result.Callbackable().OnProgressCallback(_ => published++);
        // Even with nothing to transfer the result is not finished on return, which leaves the
        // caller time to attach the callback above; one step completes it.
        Assert.False(result.IsDone);
        _engine.Host.Step();

        Assert.True(result.IsDone);
        Assert.Same(infos, result.Result);
        // The entry had no size; 10 was read from the file on disk, since no request was sent.
        Assert.Equal(10, infos[0].FileSize);
        Assert.Equal(0, published);
        Assert.Empty(_server.Requests);
    }

    /// <summary>
    /// The HEAD answer carries no length, so the size remains -1 and the published total and
    /// completed size are -1 as well, yet all 300 bytes are saved.
    /// </summary>
    [Fact]
    public void A_size_that_stays_unknown_counts_as_minus_one()
    {
        _server.Serve("/u.bin", Bytes(300), announceLength: false);
        var infos = new[] { new ResourceInfo(_server.Url("/u.bin"), Target("u.bin")) };
        ProgressInfo? last = null;

        var result = Downloader().DownloadFileAsync(infos);
        result.Callbackable().OnProgressCallback(p => last = p);
        _engine.StepUntil(() => result.IsDone, "batch");

        Assert.Null(result.Exception);
        Assert.Equal(-1, infos[0].FileSize);
        Assert.Equal((-1L, -1L), (last!.TotalSize, last.CompletedSize));
        Assert.Equal(300, new FileInfo(Target("u.bin")).Length);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void MaxTaskCount_bounds_the_transfers_of_a_batch_that_run_at_once(int maxTaskCount, bool secondStartsWhileFirstRuns)
    {
        using var gate = new ManualResetEventSlim(false);
        _server.Serve("/1.bin", Bytes(10_000), gate: gate);
        _server.Serve("/2.bin", Bytes(10_000, 5));
        // Both sizes are given, so no HEAD requests are sent and the order of the GETs depends on
        // the transfer limit alone.
        var infos = new[] { new ResourceInfo(_server.Url("/1.bin"), Target("1.bin"), 10_000), new ResourceInfo(_server.Url("/2.bin"), Target("2.bin"), 10_000) };

        var result = Downloader(maxTaskCount).DownloadFileAsync(infos);
        _engine.StepUntil(() => _server.Requests.Contains("GET /1.bin"), "first transfer");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Runs for at most 300 ms of real time and ends early once the second request shows. With
        // a limit of 1 it has to last the full time, because the absence of a request can only be
        // seen by waiting.
        while (clock.ElapsedMilliseconds < 300 && !_server.Requests.Contains("GET /2.bin"))
        {
            _engine.Host.Step();
            Thread.Sleep(5);
        }
        Assert.Equal(secondStartsWhileFirstRuns, _server.Requests.Contains("GET /2.bin"));
        // The first body is still held by the gate, so the batch cannot be done in either case.
        Assert.False(result.IsDone);

        gate.Set();
        _engine.StepUntil(() => result.IsDone, "batch");
        Assert.Null(result.Exception);
        Assert.Equal(Bytes(10_000, 5), File.ReadAllBytes(Target("2.bin")));
    }

    [Fact]
    public void A_failed_transfer_fails_the_batch_and_logs_the_target_the_address_and_the_reason()
    {
        _server.Serve("/ok.bin", Bytes(100));
        // The size 7 is also the length of the server's 404 page, so the failure has to come from
        // the status and not from a length that does not match.
        var infos = new[] { new ResourceInfo(_server.Url("/ok.bin"), Target("ok.bin"), 100), new ResourceInfo(_server.Url("/missing.bin"), Target("missing.bin"), 7) };

        // One transfer at a time makes the first file finish before the second fails, so it must
        // still be there after the batch has failed.
        var result = Downloader(1).DownloadFileAsync(infos);
        _engine.StepUntil(() => result.IsDone, "batch");

        Assert.Equal("HTTP/1.1 404 Not Found", result.Exception?.Message);
        Assert.Contains(_engine.Errors, e => e.Contains("Downloads file '" + Target("missing.bin") + "' failure from the address '" + _server.Url("/missing.bin") + "'.Reason:HTTP/1.1 404 Not Found"));
        Assert.Equal(Bytes(100), File.ReadAllBytes(Target("ok.bin")));
        Assert.False(File.Exists(Target("missing.bin")));
    }

    [Fact]
    public void The_progress_record_converts_units_and_reads_completed_before_total()
    {
        // The total is zero here, and progress has to be 0 rather than the result of a division by
        // zero.
        var record = new ProgressInfo(0, 0);
        Assert.Equal(0f, record.Progress);

        record.TotalSize = 2048;
        record.CompletedSize = 512;
        Assert.Equal(2f, record.GetTotalSize(UNIT.KB));
        Assert.Equal(0.25f, record.Progress);
        Assert.Equal((512f, 2048f), (record.Current, record.Total));
        // The expected text ends with a space after the total.
        Assert.Equal("512 / 2048 ", record.ToString());
        // The first constructor argument is the total size: 2^30 bytes are 1 GB, and 2^19 bytes
        // below are 0.5 MB.
        Assert.Equal(1f, new ProgressInfo(1L << 30, 0).GetTotalSize(UNIT.GB));
        Assert.Equal(0.5f, new ProgressInfo(1L << 19, 0).GetTotalSize(UNIT.MB));
    }

    [Fact]
    public void The_speed_is_measured_from_construction_during_the_first_second()
    {
        // The clock starts before the record is made, so its time is never shorter than the age of
        // the record at the moment it is read.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var record = new ProgressInfo(0, 0);
        Thread.Sleep(100);
        record.CompletedSize = 1000;
        var elapsed = clock.Elapsed.TotalSeconds;

        // Less time means more speed, so the longest possible time gives the lower bound, with 10
        // ms added for the call itself; the upper bound uses 99 ms in case the sleep ends slightly
        // early.
        Assert.InRange(record.GetSpeed(), 1000 / (elapsed + 0.01), 1000 / 0.099);
        Assert.Equal(record.GetSpeed() / 1024, record.GetSpeed(UNIT.KB), 3);
    }

    [Fact]
    public void The_sink_reports_its_own_progress_and_refuses_empty_chunks()
    {
        var handler = new DownloadFileHandler(Target("h.bin"));
        // No length has been received yet, so there is nothing to measure against and progress is
        // 0.
        Assert.Equal(0f, handler.GetProgress());
        handler.ReceiveContentLengthHeader(8);

        Assert.False(handler.ReceiveData(null, 0));
        Assert.False(handler.ReceiveData(Array.Empty<byte>(), 0));
        // Only the first 4 bytes of the buffer count as data; the "XXXX" after them must not be
        // written. With a length of 8 that makes a progress of 4 / 8 = 0.5.
        Assert.True(handler.ReceiveData(Encoding.ASCII.GetBytes("abcdXXXX"), 4));
        Assert.Equal(0.5f, handler.GetProgress());
        // The sink writes to disk and keeps no copy in memory, so it has no data to give out.
        Assert.Null(handler.GetData());
        handler.Dispose();
        // Disposing closes the file but does not move it to its final name, so the content is
        // still under the temporary name.
        Assert.Equal("abcd", File.ReadAllText(Target("h.bin.tmp")));
    }

    [Fact]
    public void Two_downloads_to_one_target_at_once_end_with_one_complete_download_every_time()
    {
        const int pairs = 100;
        var results = new List<IProgressResult<ProgressInfo, FileInfo>>();
        for (var i = 0; i < pairs; i++)
        {
            _server.Serve($"/a{i}.bin", Bytes(20_000, (byte)i));
            // The seeds i and i + 101 stay at 200 or less and so never coincide as bytes, which
            // makes the two bodies of a pair differ at every position.
            _server.Serve($"/b{i}.bin", Bytes(20_000, (byte)(i + 101)));
            File.WriteAllText(Target($"t{i}.bin"), "old");
        }
        var downloader = Downloader();
        for (var i = 0; i < pairs; i++)
        {
            results.Add(downloader.DownloadFileAsync(_server.Url($"/a{i}.bin"), $"t{i}.bin"));
            results.Add(downloader.DownloadFileAsync(_server.Url($"/b{i}.bin"), $"t{i}.bin"));
        }
        _engine.StepUntil(() => results.All(r => r.IsDone), "all downloads");

        // The download whose content is replaced by the other one also has to end without an
        // error.
        Assert.All(results, r => Assert.Null(r.Exception));
        for (var i = 0; i < pairs; i++)
        {
            var content = File.ReadAllBytes(Target($"t{i}.bin"));
            // Either body is accepted because the order in which a pair ends is open; a mixture of
            // both or a shortened file is not.
            Assert.True(content.SequenceEqual(Bytes(20_000, (byte)i)) || content.SequenceEqual(Bytes(20_000, (byte)(i + 101))), $"target {i} holds {content.Length} bytes of neither download");
        }
        Assert.Empty(TemporaryFiles());
    }

    /// <summary>
    /// The values say whether the first download succeeds, whether the second does, and whether the
    /// second is a batch. The first is always held at half, so the second is started and can finish
    /// while the first is open.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, true)]
    public void Of_two_downloads_to_one_target_at_once_a_failing_one_leaves_the_target_to_the_other_or_as_it_was(bool firstOk, bool secondOk, bool secondAsBatch)
    {
        using var gate = new ManualResetEventSlim(false);
        _server.Serve("/first.bin", Bytes(30_000, 1), status: firstOk ? 200 : 500, gate: gate);
        _server.Serve("/second.bin", Bytes(30_000, 2), status: secondOk ? 200 : 500);
        // A batch skips a target that is already there, so it is raced on a new one, and the first download is
        // held until the batch has looked.
        if (!secondAsBatch) File.WriteAllText(Target("t.bin"), "old");
        var downloader = Downloader();

        var first = downloader.DownloadFileAsync(_server.Url("/first.bin"), "t.bin");
        IAsyncResult second = secondAsBatch
            ? downloader.DownloadFileAsync([new ResourceInfo(_server.Url("/second.bin"), Target("t.bin"), 30_000)])
            : downloader.DownloadFileAsync(_server.Url("/second.bin"), "t.bin");
        // The steps let the second download get going before the first may finish.
        _engine.Host.Step(3);
        gate.Set();
        _engine.StepUntil(() => first.IsDone && second.IsDone, "both downloads");

        Assert.Equal(firstOk, first.Exception == null);
        Assert.Equal(secondOk, second.Exception == null);
        // The download started later wins when it succeeds, otherwise the first one. If both fail,
        // the old text must remain, or no file at all in the batch rows, where none was written
        // beforehand; null stands for that.
        var expected = secondOk ? Bytes(30_000, 2) : firstOk ? Bytes(30_000, 1) : secondAsBatch ? null : Encoding.ASCII.GetBytes("old");
        Assert.Equal(expected, File.Exists(Target("t.bin")) ? File.ReadAllBytes(Target("t.bin")) : null);
        Assert.Empty(TemporaryFiles());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_without_a_length_that_ends_early_fails_and_keeps_the_old_target(bool chunked)
    {
        // Only 20,000 of 40,000 bytes are sent. With no announced length to compare, the client
        // has to notice the missing last chunk or the reset connection.
        _server.ServeCut("/cut.bin", Bytes(40_000), chunked ? LocalHttpServer.Cut.ChunkedWithoutEnd : LocalHttpServer.Cut.Reset);
        File.WriteAllText(Target("one.bin"), "keep one");

        var single = Downloader().DownloadFileAsync(_server.Url("/cut.bin"), "one.bin");
        // The entry has no size and the HEAD answer gives none either, so the batch cannot find
        // the loss by comparing lengths.
        var batch = Downloader().DownloadFileAsync([new ResourceInfo(_server.Url("/cut.bin"), Target("new/batch.bin"))]);
        _engine.StepUntil(() => single.IsDone && batch.IsDone, "both downloads");

        Assert.NotNull(single.Exception);
        Assert.IsNotType<TimeoutException>(single.Exception);
        Assert.NotNull(batch.Exception);
        Assert.Equal("keep one", File.ReadAllText(Target("one.bin")));
        Assert.False(File.Exists(Target("new/batch.bin")));
        Assert.Empty(TemporaryFiles());
    }

    /// <summary>
    /// Rows with "{trap}" point at a listener the test opens itself, so an attempt to follow the
    /// redirect would be seen there. The upper-case "FTP" row expects the scheme in lower case in
    /// the message.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "file")]
    [InlineData("ftp://127.0.0.1:{trap}/a.bin", "ftp")]
    [InlineData("FTP://127.0.0.1/a.bin", "ftp")]
    [InlineData("gopher://127.0.0.1:{trap}/a.bin", "gopher")]
    [InlineData("ws://127.0.0.1:{trap}/a.bin", "ws")]
    public void A_redirect_to_a_scheme_other_than_http_is_refused_at_once_with_an_error_naming_the_scheme(string location, string scheme)
    {
        using var trap = new TcpListener(IPAddress.Loopback, 0);
        trap.Start();
        _server.Redirect("/r.bin", location.Replace("{trap}", ((IPEndPoint)trap.LocalEndpoint).Port.ToString()));
        File.WriteAllText(Target("r.bin"), "keep me");
        var infos = new[] { new ResourceInfo(_server.Url("/r.bin"), Target("x/r.bin")) };

        var single = Downloader().DownloadFileAsync(_server.Url("/r.bin"), "r.bin");
        var batch = Downloader().DownloadFileAsync(infos);
        _engine.StepUntil(() => single.IsDone && batch.IsDone, "both downloads");

        Assert.IsNotType<TimeoutException>(single.Exception);
        Assert.Contains($"'{scheme}' scheme", single.Exception?.Message);
        Assert.Contains($"'{scheme}' scheme", batch.Exception?.Message);
        // The size request met the same redirect and was not followed, so the entry's size stays
        // unknown.
        Assert.Equal(-1, infos[0].FileSize);
        // No waiting connection means that the redirect was refused before the other address was
        // contacted.
        Assert.False(trap.Pending());
        Assert.Equal("keep me", File.ReadAllText(Target("r.bin")));
        Assert.False(File.Exists(Target("x/r.bin")));
        Assert.Empty(TemporaryFiles());
    }

    [Fact]
    public void Redirects_to_http_addresses_are_followed_whether_absolute_or_relative()
    {
        _server.Serve("/real.bin", Bytes(5_000, 6));
        _server.Redirect("/hop2.bin", "/real.bin");
        // The first hop gives an absolute address and the second only a path, so one download
        // covers both forms.
        _server.Redirect("/hop1.bin", _server.Url("/hop2.bin"));

        var result = Downloader().DownloadFileAsync(_server.Url("/hop1.bin"), "hop.bin");
        _engine.StepUntil(() => result.IsDone, "download");

        Assert.Null(result.Exception);
        Assert.Equal(Bytes(5_000, 6), File.ReadAllBytes(Target("hop.bin")));
        // A single download sends no HEAD, so the list holds just the three GETs in the order of
        // the hops.
        Assert.Equal(new[] { "GET /hop1.bin", "GET /hop2.bin", "GET /real.bin" }, _server.Requests);
    }

    /// <summary>
    /// The rows try a link to a folder, a folder not yet there below such a link, a relative link
    /// one level down, and a link in the place of the file itself.
    /// </summary>
    [Theory]
    [InlineData("out/x.bin")]
    [InlineData("out/deeper/x.bin")]
    [InlineData("inner/out2/x.bin")]
    [InlineData("link.bin")]
    public void A_link_inside_the_download_folder_cannot_lead_a_file_out_of_it(string fileName)
    {
        _server.Serve("/x.bin", Bytes(100));
        var outside = Path.Combine(_engine.Root, "outside");
        Directory.CreateDirectory(outside);
        Directory.CreateSymbolicLink(Target("out"), outside);
        Directory.CreateDirectory(Target("inner"));
        // A relative link is resolved from the folder that holds it: from "inner", two levels up
        // is the engine's root, where "outside" lies.
        Directory.CreateSymbolicLink(Target("inner/out2"), "../../outside");
        // The file this link points to does not exist, so a check that only asks whether the
        // target exists would miss the link.
        File.CreateSymbolicLink(Target("link.bin"), Path.Combine(outside, "link.bin"));

        var single = Downloader().DownloadFileAsync(_server.Url("/x.bin"), fileName);
        var batch = Downloader().DownloadFileAsync([new ResourceInfo(_server.Url("/x.bin"), Target(fileName))]);

        Assert.True(single.IsDone && batch.IsDone);
        Assert.IsType<ArgumentException>(single.Exception);
        // The message has to name the real place the path leads to, not just the name that was
        // passed in.
        Assert.Contains(outside, single.Exception!.Message);
        Assert.IsType<ArgumentException>(batch.Exception);
        Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void Links_that_stay_inside_the_download_folder_and_a_folder_named_through_a_link_are_accepted()
    {
        _server.Serve("/x.bin", Bytes(100));
        Directory.CreateDirectory(Target("real"));
        Directory.CreateSymbolicLink(Target("alias"), "real");
        // Here the download folder itself is reached through a link. Resolving the target but not
        // the folder would make every file in it look as if it lay outside.
        var folderLink = Path.Combine(_engine.Root, "folder-link");
        Directory.CreateSymbolicLink(folderLink, _folder);

        var throughAlias = Downloader().DownloadFileAsync(_server.Url("/x.bin"), "alias/a.bin");
        var throughFolderLink = new WebRequestFileDownloader { DownloadFolder = folderLink }.DownloadFileAsync(_server.Url("/x.bin"), "b.bin");
        _engine.StepUntil(() => throughAlias.IsDone && throughFolderLink.IsDone, "both downloads");

        Assert.Null(throughAlias.Exception);
        Assert.Null(throughFolderLink.Exception);
        // The file is looked up under the real folder, which shows that the link was followed and
        // not replaced by a new folder.
        Assert.Equal(Bytes(100), File.ReadAllBytes(Target("real/a.bin")));
        Assert.Equal(Bytes(100), File.ReadAllBytes(Target("b.bin")));
    }

    /// <summary>
    /// Each name picks one way to fail in the switch below. Names beginning with "batch" select
    /// other targets, and names containing "cancel" are ended by the test itself.
    /// </summary>
    [Theory]
    [InlineData("http error")]
    [InlineData("unreachable")]
    [InlineData("time-out")]
    [InlineData("cancel")]
    [InlineData("batch aborted")]
    [InlineData("batch cancel")]
    public void Every_failure_removes_its_temporary_files_and_keeps_the_old_target(string failure)
    {
        using var gate = new ManualResetEventSlim(false);
        _server.Serve("/held.bin", Bytes(40_000), gate: gate);
        _server.Serve("/error.bin", Bytes(100), status: 500);
        File.WriteAllText(Target("f.bin"), "old");
        using var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var closedPort = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        // A batch skips targets that are already there, so its targets are new ones.
        var held = new ResourceInfo(_server.Url("/held.bin"), Target("new/f.bin"), 40_000);
        // The path of the half-written file depends on the kind of download, as batches use the
        // new folder and single downloads the existing "f.bin".
        var halfWritten = failure.StartsWith("batch") ? Target("new/f.bin.tmp") : Target("f.bin.tmp");

        // The last arm serves "batch cancel". In "batch aborted" a limit of 2 lets both transfers
        // run, so the error of one hits while the other is held at half.
        IAsyncResult result = failure switch
        {
            "http error" => Downloader().DownloadFileAsync(_server.Url("/error.bin"), "f.bin"),
            "unreachable" => Downloader().DownloadFileAsync($"http://127.0.0.1:{closedPort}/a.bin", "f.bin"),
            "time-out" => Downloader().DownloadFileAsync(_server.Url("/held.bin"), "f.bin", 0.5f),
            "cancel" => Downloader().DownloadFileAsync(_server.Url("/held.bin"), "f.bin"),
            "batch aborted" => Downloader(2).DownloadFileAsync([held, new ResourceInfo(_server.Url("/error.bin"), Target("new/g.bin"), 100)]),
            _ => Downloader().DownloadFileAsync([held]),
        };
        // Waits for 20,000 of the 40,000 bytes so that there is a temporary file to clean up. The
        // result may also be done first, when the failure comes before the half is seen.
        if (failure is "time-out" or "cancel" or "batch aborted" or "batch cancel")
            _engine.StepUntil(() => result.IsDone || (File.Exists(halfWritten) && new FileInfo(halfWritten).Length == 20_000), "first half written");
        if (failure.Contains("cancel")) Assert.True(result.Cancel());
        _engine.StepUntil(() => result.IsDone, "failure");

        // A cancelled result counts as ended even if it carries no exception, so either sign is
        // accepted.
        Assert.True(result.Exception != null || result.IsCancelled);
        Assert.Empty(TemporaryFiles());
        Assert.Equal("old", File.ReadAllText(Target("f.bin")));
        Assert.False(File.Exists(Target("new/f.bin")));
        Assert.False(File.Exists(Target("new/g.bin")));
        // The held transfers may now run to their end: nothing of theirs may land any more.
        gate.Set();
        _engine.Host.Step(5);
        Thread.Sleep(50);
        Assert.Empty(TemporaryFiles());
        Assert.Equal("old", File.ReadAllText(Target("f.bin")));
        Assert.False(File.Exists(Target("new/f.bin")));
    }

    [Fact]
    public void Cancelling_a_batch_while_it_asks_for_a_size_stops_that_request()
    {
        // This listener takes the connection but never answers, so the size request stays open
        // until the client ends it.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var port = ((IPEndPoint)silent.LocalEndpoint).Port;
        var result = Downloader().DownloadFileAsync([new ResourceInfo($"http://127.0.0.1:{port}/s.bin", Target("s.bin"))]);
        // The engine is not stepped here, so the request has to be sent by the call itself; the
        // limit of five seconds keeps a missing request from hanging the test.
        Assert.True(silent.Server.Poll(TimeSpan.FromSeconds(5), SelectMode.SelectRead), "the size request never came");
        using var connection = silent.AcceptTcpClient();
        var stream = connection.GetStream();
        // If the client never closed its side, the reading loop below would wait for good; the
        // timeout turns that into a failing test.
        stream.ReadTimeout = 5000;
        var buffer = new byte[1024];
        // The request is read first so that its bytes are not mistaken for a sign of life after
        // the cancel.
        Assert.True(stream.Read(buffer) > 0);

        Assert.True(result.Cancel());

        // The client closes its side of the connection: the read ends instead of waiting for more.
        while (stream.Read(buffer) > 0)
        {
        }
        Assert.True(result.IsCancelled);
    }

    [Fact]
    public void A_head_answered_with_an_error_leaves_the_size_unknown()
    {
        // The HEAD gets status 500 with the 7-byte length of an error page, while the GET succeeds
        // with 300 bytes; taking the 7 as the file size would be wrong.
        _server.Serve("/h.bin", Bytes(300), headStatus: 500);
        var infos = new[] { new ResourceInfo(_server.Url("/h.bin"), Target("h.bin")) };
        ProgressInfo? last = null;

        var result = Downloader().DownloadFileAsync(infos);
        result.Callbackable().OnProgressCallback(p => last = p);
        _engine.StepUntil(() => result.IsDone, "batch");

        Assert.Null(result.Exception);
        Assert.Contains("HEAD /h.bin", _server.Requests);
        Assert.Equal(-1, infos[0].FileSize);
        // The total stays at -1 to the end, although the GET does announce a length.
        Assert.Equal(-1, last!.TotalSize);
        Assert.Equal(Bytes(300), File.ReadAllBytes(Target("h.bin")));
    }
}
