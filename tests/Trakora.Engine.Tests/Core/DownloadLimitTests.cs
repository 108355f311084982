/*
 * Checks that WebRequest.ReadLimitedAsync returns a whole body within the limit and throws
 * InvalidDataException for a longer one.
 */
using Trakora.Engine.Web;

namespace Trakora.Engine.Tests.Core;

public class DownloadLimitTests
{
    /// <summary>
    /// The limit is inclusive: 10 of 10 bytes pass and 11 fail. An empty body gives an empty array.
    /// </summary>
    [Theory]
    [InlineData(0, 10, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(100_000, 65_536, false)]
    public async Task A_limited_read_takes_a_reply_up_to_its_limit_and_refuses_a_longer_one(int length, long max, bool taken)
    {
        var data = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        using var body = new MemoryStream(data);
        if (taken) Assert.Equal(data, await WebRequest.ReadLimitedAsync(body, max));
        else await Assert.ThrowsAsync<InvalidDataException>(() => WebRequest.ReadLimitedAsync(body, max));
    }
}
