/*
 * Pins down pooled string builders, text file reading and writing, and the byte storage that works
 * in the application's data folder. The pool and the data path are static state, so the pool tests
 * reset the pool at both ends, and the storage tests swap the path in the constructor and put it
 * back in Dispose. The tests that touch the disk work inside a TempFolder, which makes a fresh
 * directory and deletes it with its content when disposed.
 */
using System.Text;
using Brimvale.Utils;
using Trakora.Engine;
using Veltra.Utility;

namespace Trakora.Tests.Foundation;

[Collection(FoundationWorldCollection.Name)]
public class StringBuilderPoolTests
{
    [Fact]
    public void The_eleventh_builder_is_new_and_all_eleven_come_back()
    {
        StringBuilderPool.ResetPool();
        Assert.Equal(StringBuilderPool.kInitalCapacity, StringBuilderPool.PooledCount);
        var taken = new List<StringBuilder>();
        for (int i = 0; i < 10; i++) taken.Add(StringBuilderPool.GetPooled());
        // Ten takes bring the count to 0, so the next request cannot be served from the pool and
        // has to make a builder.
        Assert.Equal(0, StringBuilderPool.PooledCount);
        var eleventh = StringBuilderPool.GetPooled();
        Assert.DoesNotContain(taken, b => ReferenceEquals(b, eleventh));
        Assert.True(eleventh.Capacity >= 1024);
        taken.Add(eleventh);
        foreach (var b in taken) StringBuilderPool.Discard(b);
        // The pool is not capped at its starting size: the extra builder is kept too, giving 11
        // instead of 10.
        Assert.Equal(11, StringBuilderPool.PooledCount);
        StringBuilderPool.ResetPool();
    }

    [Fact]
    public void A_discarded_builder_comes_back_empty_and_last()
    {
        StringBuilderPool.ResetPool();
        var first = StringBuilderPool.GetPooled();
        first.Append("dashboard");
        StringBuilderPool.Discard(first);
        // One builder was taken from ten and then returned behind the other nine. Nine takes must
        // therefore yield others, and the tenth yields the first one again.
        for (int i = 0; i < 9; i++) Assert.NotSame(first, StringBuilderPool.GetPooled());
        var again = StringBuilderPool.GetPooled();
        Assert.Same(first, again);
        Assert.Equal(0, again.Length);
        // Discarding null must pass without an exception.
        StringBuilderPool.Discard(null);
        StringBuilderPool.ResetPool();
    }
}

public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test classes that run at the same time out of each other's
    /// folder.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trakora-foundation-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind, so cleanup
        // does not turn a passing test into a failing one. Other exception types still escape.
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

public class FileUtilsTests
{
    [Fact]
    public void Reading_a_missing_file_creates_it_empty()
    {
        using var dir = new TempFolder();
        var path = dir.File("bvAnalysis.txt");
        Assert.Equal("", FileUtils.ReadFile(path));
        Assert.True(File.Exists(path));
        Assert.Equal(0, new FileInfo(path).Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("一行\n第二行")]
    [InlineData("{\"k\":1.5}")]
    public void Written_text_is_utf8_without_a_mark_and_reads_back(string content)
    {
        using var dir = new TempFolder();
        var path = dir.File("t.txt");
        // The old text is longer than each of the new ones, so a write that only replaced the
        // beginning would leave a tail and fail the byte comparison.
        File.WriteAllText(path, "a much longer earlier content that must be cut off");
        FileUtils.WriteFile(path, content);
        // Raw bytes are compared because a text read would hide a leading byte order mark.
        Assert.Equal(new UTF8Encoding(false).GetBytes(content), File.ReadAllBytes(path));
        Assert.Equal(content, FileUtils.ReadFile(path));
    }

    [Fact]
    public void A_leading_byte_order_mark_is_not_part_of_the_text()
    {
        using var dir = new TempFolder();
        var path = dir.File("bom.txt");
        // UTF8Encoding(true) makes WriteAllText put the three mark bytes before the text.
        File.WriteAllText(path, "数据", new UTF8Encoding(true));
        Assert.Equal("数据", FileUtils.ReadFile(path));
    }

    [Fact]
    public void File_errors_reach_the_caller()
    {
        using var dir = new TempFolder();
        var missingFolder = dir.File("no/such/folder/f.txt");
        // ThrowsAny accepts subclasses, which is needed because a missing directory raises
        // DirectoryNotFoundException.
        Assert.ThrowsAny<IOException>(() => FileUtils.ReadFile(missingFolder));
        Assert.ThrowsAny<IOException>(() => FileUtils.WriteFile(missingFolder, "x"));
        // The file is closed after an error: it can be opened again at once.
        var path = dir.File("ok.txt");
        FileUtils.WriteFile(path, "x");
        // FileShare.None refuses to open a file that is still held elsewhere, so this succeeds
        // only if WriteFile has let go of its handle.
        using (File.Open(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
    }
}

[Collection(FoundationWorldCollection.Name)]
public sealed class ToolsTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string _oldDataPath = Application.PersistentDataPath;

    public ToolsTests() => Application.PersistentDataPath = _dir.Path;

    public void Dispose()
    {
        Application.PersistentDataPath = _oldDataPath;
        _dir.Dispose();
    }

    [Fact]
    public void Save_and_load_bytes_in_the_data_folder()
    {
        using var log = Log.Capture();
        // Loading a file that does not exist gives null, not an exception or an empty array.
        Assert.Null(Tools.Load("save.bin"));
        Assert.True(Tools.Save("save.bin", new byte[] { 1, 2, 3 }));
        Assert.Equal(new byte[] { 1, 2, 3 }, Tools.Load("save.bin"));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(_dir.File("save.bin")));
        Assert.True(log.Contains("path = " + _dir.Path + "/save.bin"));
        Assert.True(Tools.fileAccess);
    }

    [Fact]
    public void Null_bytes_delete_the_file()
    {
        Assert.True(Tools.Save("gone.bin", new byte[] { 9 }));
        Assert.True(Tools.Save("gone.bin", null));
        Assert.False(File.Exists(_dir.File("gone.bin")));
        // Deleting what was never there also counts as success.
        Assert.True(Tools.Save("never.bin", null));
    }

    [Fact]
    public void A_file_that_cannot_be_made_gives_false_and_an_error_line()
    {
        using var log = Log.Capture();
        // Save2 and Load2 take a full path, while Save and Load take a name inside the data
        // folder. The parent folder is missing here, so the failure comes back as false and a
        // logged error, and the load gives null.
        Assert.False(Tools.Save2(_dir.File("missing/folder/x.bin"), new byte[] { 1 }));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Null(Tools.Load2(_dir.File("missing/folder/x.bin")));
    }
}
