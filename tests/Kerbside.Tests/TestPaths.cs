/*
 * Finds the repository root by climbing from the test assembly's folder, throwing if no ancestor
 * qualifies.
 */
namespace Kerbside.Tests;

internal static class TestPaths
{
    /// <summary>The checkout above the test assembly, where scripts/ and src/ live.</summary>
    public static string RepoRoot()
    {
        // Parent is null at the drive root, which ends the climb.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // Both folders must exist side by side.
            if (Directory.Exists(Path.Combine(dir.FullName, "scripts")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("No repository root with a scripts folder above the test assembly.");
    }
}
