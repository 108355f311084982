/*
 * Checks AnalysisManager from both ends: the text file that holds its records and the GET requests
 * it sends to a loopback TestServer. Each test gets a temporary data directory, an engine host
 * stepped by hand and a server of its own. Store() creates a manager that loads the file at once,
 * so a test that needs stored records writes the file first. Uploads use the real network, so a
 * test waits with WaitForIdle and then steps a frame, in which the manager handles the reply.
 */
using System.Net;
using Brimvale.Analysis;
using Trakora.Engine;
using Trakora.Engine.Testing;

namespace Trakora.Tests.Publisher;

/// <summary>The publisher's event store: its file, its upload one record at a time, and what a failure keeps.</summary>
[Collection("Engine")]
public sealed class EventStoreTests : IDisposable
{
    /// <summary>
    /// Read before the constructor body redirects the path, since field initialisers run first.
    /// Dispose puts it back because the path is static and outlives the test.
    /// </summary>
    private readonly string _oldDataPath = Application.PersistentDataPath;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("trakora-events-");
    private readonly EngineTestHost _h = EngineTestHost.Start();
    private readonly TestServer _server = new();

    public EventStoreTests() => Application.PersistentDataPath = _dir.FullName;

    /// <summary>
    /// The server and the host are shut down before the path is restored and the directory they
    /// worked with is deleted.
    /// </summary>
    public void Dispose()
    {
        _server.Dispose();
        _h.Dispose();
        Application.PersistentDataPath = _oldDataPath;
        _dir.Delete(true);
    }

    private static EventItem Item(string code, string carrier = "中国移动") => new()
    {
        device_type = "PC", device_name = "desk", device_uniqueIdentifier = "u-1", os_platform = "Linux 6",
        language_code = "ChineseSimplified", connection_type = "Wifi", carrier_name = carrier, app_id = "com.trakora.game",
        app_name = "Trakora", app_version = "1.0.0", access_event_code = code, access_datetime = "2027-01-01 20:00:00:00",
    };

    /// <summary>
    /// Only null falls back to the test server. An empty host is passed on as it is, which is how a
    /// test gets a manager without a report address.
    /// </summary>
    private AnalysisManager Store(string? host = null)
    {
        var m = new SceneObject("Events").AddComponent<AnalysisManager>();
        m.hostUrl = host ?? _server.BaseUrl + AnalysisManager.ReportPath;
        return m;
    }

    [Theory]
    [InlineData("中国移动")]
    [InlineData("a=b")]                  // would be cut at the "=" if written plainly
    [InlineData("x|*|y")]                // the field separator
    [InlineData("x^|^y")]                // the record separator
    [InlineData("100%3D")]               // looks like an escape already
    [InlineData("")]
    public void A_record_reads_back_with_its_twelve_values_whatever_they_hold(string carrier)
    {
        // The second record shows that a separator inside the first one's carrier does not shift
        // what follows it.
        var items = new[] { Item("start", carrier), Item("second") };
        var text = AnalysisManager.Serialize(items);
        Assert.StartsWith("device_type=PC|*|device_name=desk|*|", text);
        var back = AnalysisManager.Deserialize(text);
        Assert.Equal(items.Select(i => i.Values()), back.Select(i => i.Values()));
    }

    [Theory]
    [InlineData("device_type=PC|*|device_name=desk")]                      // too few fields
    [InlineData("garbage")]
    [InlineData("")]
    public void An_unreadable_record_is_skipped_and_the_others_are_kept(string bad)
    {
        var good = Item("kept").ToString();
        // The bad text stands between two good records, so giving up at the failure would leave
        // one record instead of two. The empty case puts two record separators in a row.
        var back = AnalysisManager.Deserialize(good + AnalysisManager.RecordSeparator + bad + AnalysisManager.RecordSeparator + good);
        Assert.Equal(2, back.Count);
        Assert.All(back, i => Assert.Equal("kept", i.access_event_code));
    }

    [Fact]
    public void An_empty_or_missing_file_gives_no_records_and_no_upload()
    {
        var m = Store();
        Assert.Empty(m._items!);
        // Nine seconds cover two send passes, near 4 s and 8 s, with nothing to send.
        _h.Seconds(9);
        Assert.Empty(_server.Requests);
        File.WriteAllText(AnalysisManager.FilePath, "");
        Assert.Empty(AnalysisManager.LoadItems());
    }

    [Fact]
    public void A_pass_uploads_only_the_oldest_record_escaped_and_a_success_removes_it_from_the_file()
    {
        // Written before Store(), which reads it while the component is being added.
        File.WriteAllText(AnalysisManager.FilePath, AnalysisManager.Serialize(new[] { Item("one", "a&b=c"), Item("two"), Item("three") }));
        // Only the first upload succeeds: later passes within the stepped seconds (one every 4 s) may reach the
        // server before the save check, however fast the machine answers, and must not remove anything.
        int answered = 0;
        _server.Answer = _ => Interlocked.Increment(ref answered) == 1 ? new Reply(200, "") : new Reply(500, "");
        var m = Store();
        Assert.Equal(3, m._items!.Count);
        _h.Seconds(4.2);                                   // the first send pass
        Trakora.Engine.Web.WebRequest.WaitForIdle(TimeSpan.FromSeconds(5));
        var sent = Assert.Single(_server.Requests);
        Assert.Equal("GET", sent.Method);
        Assert.Equal(AnalysisManager.ReportPath, sent.Path);
        var query = TestServer.Form(sent.Query);
        // Unescaped, the carrier a&b=c would split into carrier_name=a and an extra field b=c,
        // giving fourteen keys instead of these thirteen.
        Assert.Equal(new[] { "debug", "device_type", "device_name", "unique_id", "os_platform", "language_code", "connection_type",
            "carrier_name", "app_id", "app_name", "app_version", "access_event_code", "access_datetime" }, query.Select(q => q.Key));
        Assert.Equal("a&b=c", query.Single(q => q.Key == "carrier_name").Value);
        Assert.Equal("one", query.Single(q => q.Key == "access_event_code").Value);

        // This brings the total to about 14 s, so the passes near 8 s and 12 s may send too. They
        // get status 500 and leave "two" and "three" in place.
        _h.Seconds(10);                                    // the reply handled, then the save check
        Assert.Equal(new[] { "two", "three" }, AnalysisManager.LoadItems().Select(i => i.access_event_code));
        Assert.DoesNotContain(Directory.GetFiles(_dir.FullName), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_in_flight_is_not_sent_again_and_is_removed_by_identity()
    {
        _server.Answer = _ => new Reply(200, "", 1.5);        // slower than the next pass
        var m = Store();
        m._items!.Add(Item("old"));
        m.SendItems();
        m.SendItems();                                        // the next pass while the first is on its way
        // Meanwhile a new record goes in front of where the old one was counted from.
        m._items.Insert(0, Item("new"));
        // The wait outlasts the 1.5 s delay, and the frame after it handles the reply. By then
        // "old" sits at index 1, so a removal at its earlier index 0 would take "new" instead.
        Trakora.Engine.Web.WebRequest.WaitForIdle(TimeSpan.FromSeconds(5));
        _h.Frame();
        Assert.Single(_server.Requests);
        Assert.Equal(new[] { "new" }, m._items.Select(i => i.access_event_code));
        Assert.True(m._needSave);
    }

    [Theory]
    [InlineData(HttpStatusCode.InternalServerError)]
    [InlineData(HttpStatusCode.NotFound)]
    public void A_failed_upload_keeps_the_record_for_the_next_pass(HttpStatusCode status)
    {
        _server.Answer = _ => new Reply((int)status, "");
        var m = Store();
        m._items!.Add(Item("kept"));
        m.SendItems();
        Trakora.Engine.Web.WebRequest.WaitForIdle(TimeSpan.FromSeconds(5));
        // The failure is handled in this frame. Until then the record counts as in flight, and the
        // second SendItems would pass it over.
        _h.Frame();
        Assert.Single(m._items);
        m.SendItems();
        Trakora.Engine.Web.WebRequest.WaitForIdle(TimeSpan.FromSeconds(5));
        Assert.Equal(2, _server.Requests.Count);
    }

    [Fact]
    public void Without_a_report_host_nothing_is_requested_and_recorded_events_survive_a_restart()
    {
        var m = Store(host: "");
        m.Event("opened");
        m.Event("closed");
        _h.Seconds(10.5);                                  // the save check
        Assert.Empty(_server.Requests);
        // The first manager is gone before the next one is created, so the two events can reach it
        // only through the file.
        EngineObject.Destroy(m.SceneObject);
        _h.Frame();
        var again = Store(host: "");
        Assert.Equal(new[] { "opened", "closed" }, again._items!.Select(i => i.access_event_code));
        Assert.Equal("Trakora", again._items![0].app_name);
    }
}
