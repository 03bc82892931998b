/*
 * Checks the callback-based reads in Persist for whole files, text and byte ranges. A test puts a
 * file in place or leaves it missing, starts a read with Answer.Take as the callback, and then has
 * SaveFixture step the host until the callback has run. Answer keeps the value, the number of
 * calls and the calling thread for the assertions that follow. xUnit builds a new instance for
 * each test case, so no files or answers are shared between cases.
 */
using ZentryStrike.Game.Save;
using ZentryStrike.Game.Tests.Save.Fixtures;

namespace ZentryStrike.Game.Tests.Save;

public sealed class PersistAsyncTests : IDisposable
{
    readonly SaveFixture fx = new();

    public void Dispose() => fx.Dispose();

    static readonly byte[] tenBytes = { 10, 11, 12, 13, 14, 15, 16, 17, 18, 19 };

    sealed class Answer<T>
    {
        public T? value;
        public int calls;
        /// <summary>
        /// No managed thread has the id -1, so an answer that was not delivered cannot match
        /// fx.mainThread.
        /// </summary>
        public int thread = -1;

        public void Take(T? v)
        {
            value = v;
            calls++;
            thread = Environment.CurrentManagedThreadId;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReadAllBytesAsync_CallsBackOnceOnTheMainThread(bool encrypted)
    {
        var path = fx.PathOf("r.bin");
        Persist.WriteAllBytes(path, tenBytes, encrypted);
        var answer = new Answer<byte[]>();

        var routine = Persist.ReadAllBytesAsync(path, answer.Take, encrypted);
        Assert.Equal(0, answer.calls); // never inside the call, only in a frame

        fx.StepUntil(() => answer.calls > 0, "the read's callback");
        // Five more frames give a repeated callback time to show up; without them the count would
        // be checked at the moment it first left 0.
        fx.host.Step(5);

        Assert.Equal(1, answer.calls);
        Assert.Equal(fx.mainThread, answer.thread);
        Assert.Equal(tenBytes, answer.value);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void ReadAllTextAsync_GivesTheText()
    {
        var path = fx.PathOf("r.txt");
        Persist.WriteAllText(path, "ünïcode text", true);
        var answer = new Answer<string>();

        Persist.ReadAllTextAsync(path, answer.Take, true);
        fx.StepUntil(() => answer.calls > 0, "the text callback");

        Assert.Equal("ünïcode text", answer.value);
        Assert.Equal(fx.mainThread, answer.thread);
    }

    [Fact]
    public void AsyncReadsOfAMissingFile_CallBackWithNull()
    {
        var missing = fx.PathOf("missing.bin");
        var bytes = new Answer<byte[]>();
        var text = new Answer<string>();
        var range = new Answer<byte[]>();
        // The non-null starting values make the null checks below prove that the callback
        // delivered null, since an untouched field would be null anyway.
        bytes.value = new byte[1];
        text.value = "x";
        range.value = new byte[1];

        Persist.ReadAllBytesAsync(missing, bytes.Take, true);
        Persist.ReadAllTextAsync(missing, text.Take, false);
        Persist.ReadByteRangeAsync(missing, 0, 0, range.Take);
        fx.StepUntil(() => bytes.calls + text.calls + range.calls == 3, "three callbacks");

        Assert.Null(bytes.value);
        Assert.Null(text.value);
        Assert.Null(range.value);
    }

    /// <summary>
    /// Length 0 reads to the end, and a length past the end is cut, so offset 7 with length 10
    /// gives the last three bytes. Offset 10 equals the file size and gives an empty array, while
    /// 11 or a negative offset gives null.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new byte[] { 10, 11, 12, 13, 14, 15, 16, 17, 18, 19 })]
    [InlineData(3, 0, new byte[] { 13, 14, 15, 16, 17, 18, 19 })]
    [InlineData(3, 4, new byte[] { 13, 14, 15, 16 })]
    [InlineData(7, 10, new byte[] { 17, 18, 19 })]
    [InlineData(10, 0, new byte[0])]
    [InlineData(11, 0, null)]
    [InlineData(25, 3, null)]
    [InlineData(-1, 3, null)]
    public void ReadByteRange_ReadsFromOffsetUpToLengthOrTheEnd(long offset, int length, byte[]? expected)
    {
        var path = fx.PathOf("range.bin");
        File.WriteAllBytes(path, tenBytes);
        var answer = new Answer<byte[]>();

        Persist.ReadByteRangeAsync(path, offset, length, answer.Take);
        fx.StepUntil(() => answer.calls > 0, "the range callback");

        Assert.Equal(expected, answer.value);
    }
}
