/*
 * Checks that a data folder has one lock holder at a time, and that the file log stamps its lines,
 * rotates by size and does not write through a symbolic link. Every test works in its own TempDir,
 * because xUnit builds a new instance per test and disposes it afterwards. The log tests share a
 * fixed clock, which makes the expected timestamps exact.
 */
using Korvel.Engine.Diagnostics;
using Korvel.Engine.Prefs;

namespace Engine.Tests.Prefs;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void A_second_holder_is_refused_until_the_first_lets_go()
    {
        DataFolderLock? first = DataFolderLock.TryTake(dir.Path);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryTake(dir.Path));

        first.Dispose();

        using DataFolderLock? again = DataFolderLock.TryTake(dir.Path);
        Assert.NotNull(again);
    }
}

public sealed class FileLogSinkTests : IDisposable
{
    private static readonly FixedClock Clock = new(new DateTimeOffset(2026, 12, 23, 10, 15, 0, TimeSpan.Zero));

    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Lines_carry_their_time_and_level()
    {
        // The inner scope disposes the sink before the file is read back.
        using (FileLogSink sink = FileLogSink.Open(dir.Path, clock: Clock))
        {
            sink.Write(LogLevel.Warning, "careful");
            sink.Write(LogLevel.Error, "broken");
        }

        Assert.Equal(
            "2026-12-23T10:15:00.000Z warning: careful\n2026-12-23T10:15:00.000Z error: broken\n",
            File.ReadAllText(dir.File(FileLogSink.DefaultFileName)));
    }

    [Fact]
    public void The_file_is_rotated_so_it_stays_small()
    {
        string message = new('x', 1000);
        using (FileLogSink sink = FileLogSink.Open(dir.Path, clock: Clock))
        {
            // The messages alone come to about three times MaxBytes, more than the current file
            // and one rotated file may hold together, so older lines have to be dropped.
            for (int i = 0; i < 3 * FileLogSink.MaxBytes / 1000; i++)
            {
                sink.Write(LogLevel.Info, message);
            }
        }

        Assert.InRange(new FileInfo(dir.File(FileLogSink.DefaultFileName)).Length, 1, FileLogSink.MaxBytes);
        Assert.InRange(new FileInfo(dir.File(FileLogSink.DefaultFileName + ".1")).Length, 1, FileLogSink.MaxBytes);
        // Only the current file and ".1" may remain; a third file would mean that history piles
        // up.
        Assert.Equal(2, Directory.GetFiles(dir.Path).Length);
    }

    [Fact]
    public void A_planted_link_is_not_followed()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        File.WriteAllText(dir.File("victim"), "keep");
        File.CreateSymbolicLink(dir.File(FileLogSink.DefaultFileName), dir.File("victim"));

        Assert.ThrowsAny<IOException>(() => FileLogSink.Open(dir.Path, clock: Clock));
        // The exception alone is not enough: the target must also keep its text, so opening may
        // not truncate it first.
        Assert.Equal("keep", File.ReadAllText(dir.File("victim")));
    }
}
