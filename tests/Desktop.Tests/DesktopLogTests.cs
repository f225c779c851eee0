/*
 * Checks which log lines reach the underlying log at each level, using an in-memory log that keeps
 * its lines.
 */
using TeenPatti.Desktop.Platform;
using TeenPatti.Desktop.Settings;

public class DesktopLogTests
{
    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Warning, false)]
    [InlineData(LogLevel.Debug, true)]
    public void MessageTextsReachTheFileOnlyAtDebug(LogLevel level, bool written)
    {
        var file = new MemoryLog();
        var log = new DesktopLog(file, level);
        log.Write("Index 52 family -1 rank 1");
        Assert.Equal(written, file.Lines.Contains("Index 52 family -1 rank 1"));
    }

    [Fact]
    public void TheDefaultLevelKeepsWhatAnOperatorNeeds()
    {
        var file = new MemoryLog();
        // The level comes from fresh default settings, so a stricter default would fail here. The
        // whole list is compared, which also fixes the order and the prefixes; info lines carry
        // none.
        var log = new DesktopLog(file, new DesktopSettings().LogLevel);
        log.Info("services: embedded");
        log.Warn("slow");
        log.Error("broken");
        Assert.Equal(["services: embedded", "warning: slow", "error: broken"], file.Lines);
    }
}
