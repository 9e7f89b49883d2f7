/*
 * Appends an exception's full text with a UTC time to crash.log, doing nothing when there is no
 * data folder.
 */
namespace Kerbside;

/// <summary>Last-resort record of an exception that escaped the game loop.</summary>
internal static class CrashLog
{
    public static void Write(string? dataDir, Exception e)
    {
        if (dataDir == null)
        {
            return;
        }

        try
        {
            // Does nothing if the folder exists. A file-system or access failure goes to standard
            // error instead of hiding the first exception.
            Directory.CreateDirectory(dataDir);
            File.AppendAllText(Path.Combine(dataDir, "crash.log"), $"{DateTime.UtcNow:O} {e}\n");
        }
        catch (Exception writeFailure) when (writeFailure is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"kerbside: crash.log not written: {writeFailure.Message}");
        }
    }
}
