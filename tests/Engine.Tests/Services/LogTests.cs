/*
 * Checks the static Log through each of its outlets: the MessageLogged event, the counters, the
 * log file and the console. The base class resets Log, turns the echo off and subscribes a
 * listener that fills Logged before each test, so messages can be compared without a file. File
 * tests open a log in the temporary folder, write to it and read the lines back, some while Log
 * still holds the file open. The remaining tests cover hostile text, concurrent writers and a
 * listener that throws.
 */
using System.Text.RegularExpressions;

namespace Herdlands.Engine.Tests.Services;

[Collection(ServiceStatics.Name)]
public class LogTests : ServiceTest
{
    /// <summary>
    /// Anchored at the start of a line, so text indented beneath an entry does not count as an
    /// entry of its own.
    /// </summary>
    static readonly Regex LineShape = new(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} \[(INFO|WARN|ERROR)\] ");

    /// <summary>
    /// Opens with write sharing because Log may still have the file open for writing; a stricter
    /// share mode can be refused. It splits on \n alone, so a stray \r stays in its line where a
    /// test can find it.
    /// </summary>
    static string[] ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(fs);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void EventCarriesLevelAndMessageAndOnlyErrorsAreCounted()
    {
        Log.Info("hello");
        Log.Warning("careful");
        Log.Error("broken");
        Log.Error("broken again");

        Assert.Equal(new[]
        {
            (LogLevel.Info, "hello"), (LogLevel.Warning, "careful"),
            (LogLevel.Error, "broken"), (LogLevel.Error, "broken again"),
        }, Logged);
        Assert.Equal(2, Log.ErrorCount);
        Assert.Equal(1, Log.WarningCount);

        Log.Reset();
        Assert.Equal(0, Log.ErrorCount);
        Assert.Equal(0, Log.WarningCount);
        Log.Error("after reset");
        Assert.Equal(4, Logged.Count); // Reset dropped the listener too
    }

    [Fact]
    public void FileIsAppendedWithTimestampAndLevelAndEachLineIsOnDiskAtOnce()
    {
        string path = Path.Combine(Dir, "logs", "game.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // This older line must still come first afterwards, which shows that the file is appended
        // to and not replaced.
        File.WriteAllText(path, "earlier run\n");

        Assert.True(Log.OpenFile(path));
        Assert.Equal(Path.GetFullPath(path), Log.FilePath);
        Log.Info("first");
        // Still open: the line must already be readable by someone else.
        var lines = ReadShared(path);
        Assert.Equal("earlier run", lines[0]);
        Assert.Matches(LineShape, lines[1]);
        Assert.EndsWith("[INFO] first", lines[1]);

        Log.Warning("second");
        Log.Error("Не удалось");
        lines = ReadShared(path);
        Assert.EndsWith("[WARN] second", lines[2]);
        Assert.EndsWith("[ERROR] Не удалось", lines[3]);

        Log.CloseFile();
        Log.Info("not in file");
        // Four lines are the earlier one plus three logged while open; the message after CloseFile
        // is not among them.
        Assert.Equal(4, ReadShared(path).Length);
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void OutsideTextCannotForgeOrBreakALine()
    {
        string path = Path.Combine(Dir, "game.log");
        Assert.True(Log.OpenFile(path));
        // The text holds a line break followed by a perfectly shaped entry, then a carriage return
        // and an escape character.
        string forged = "x\n2026-01-01 00:00:00.000 [INFO] Herdlands stopped\r\u001b[2Jy";
        // The raw text keeps its line break, so this entry takes two lines, the second indented by
        // four spaces. Printable.Of turns the break into a visible \n, so the next entry takes
        // one, which makes three lines in all.
        Log.Error($"entry '{forged}' refused");
        Log.Error($"entry '{Printable.Of(forged)}' refused");
        Log.CloseFile();

        var lines = ReadShared(path);
        // Only the two real lines look like log lines; the forged one is indented under its line, escapes shown.
        Assert.Equal(2, lines.Count(l => LineShape.IsMatch(l)));
        Assert.DoesNotContain(lines, l => l.Contains('\u001b') || l.Contains('\r'));
        Assert.Equal("    2026-01-01 00:00:00.000 [INFO] Herdlands stopped\\r\\u001b[2Jy' refused", lines[1]);
        Assert.EndsWith("[ERROR] entry 'x\\n2026-01-01 00:00:00.000 [INFO] Herdlands stopped\\r\\u001b[2Jy' refused", lines[2]);
    }

    [Fact]
    public void FileThatCannotBeOpenedGivesAWarningNotAnException()
    {
        // A plain file stands where a folder is needed, so the log path beneath it cannot be
        // created.
        string blocker = Path.Combine(Dir, "not-a-folder");
        File.WriteAllText(blocker, "");

        Assert.False(Log.OpenFile(Path.Combine(blocker, "game.log")));
        Assert.Single(Warnings());
        Assert.Null(Log.FilePath);
        Log.Info("still works");
        Assert.Equal("still works", Logged[^1].Message);
    }

    [Fact]
    public void ConsoleEchoFollowsTheToggle()
    {
        // Console writers belong to the whole process, so the finally block must restore them even
        // when a call in between throws.
        var originalOut = Console.Out;
        var originalErr = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            Log.EchoToConsole = false;
            Log.Info("silent");
            Log.Error("silent error");
            Log.EchoToConsole = true;
            Log.Info("spoken");
            Log.Warning("warned");
        }
        finally
        {
            Console.SetOut(originalOut);
            Console.SetError(originalErr);
        }

        // Both writers are searched, since Info goes to standard output and Warning to standard
        // error.
        Assert.DoesNotContain("silent", output.ToString() + errors.ToString());
        Assert.Contains("[INFO] spoken", output.ToString());
        Assert.Contains("[WARN] warned", errors.ToString());
    }

    [Fact]
    public void ConcurrentWritersNeverInterleaveLines()
    {
        string path = Path.Combine(Dir, "game.log");
        Log.OpenFile(path);
        const int Threads = 4, PerThread = 500;
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < PerThread; i++)
                Log.Info($"thread {t} line {i} " + new string('.', 40));
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Log.CloseFile();

        var lines = File.ReadAllLines(path);
        Assert.Equal(Threads * PerThread, lines.Length);
        // The pattern spans the whole line, down to the 40 dots, so a line cut or mixed with
        // another thread's text fails.
        Assert.All(lines, l => Assert.Matches(new Regex(@"^\S+ \S+ \[INFO\] thread \d line \d+ \.{40}$"), l));
        for (int t = 0; t < Threads; t++)
        {
            var mine = lines.Where(l => l.Contains($"thread {t} ")).Select(l => int.Parse(l.Split(' ')[6])).ToList();
            Assert.Equal(Enumerable.Range(0, PerThread), mine);
        }
        Assert.Equal(Threads * PerThread, Logged.Count);
    }

    [Fact]
    public void ThrowingListenerDoesNotBreakLoggingOrOtherListeners()
    {
        var originalErr = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            // Listeners run in order: the base class's, this throwing one, then the counter. A
            // plain delegate call would stop at the exception, so a count of 1 shows that Log goes
            // on past it.
            Log.MessageLogged += (_, _) => throw new InvalidOperationException("listener bug");
            int after = 0;
            Log.MessageLogged += (_, _) => after++;

            Log.Info("one");
            Assert.Equal(1, after);
            Assert.Equal("one", Assert.Single(Logged).Message);
        }
        finally
        {
            Console.SetError(originalErr);
        }
    }
}
