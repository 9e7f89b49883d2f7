/*
 * Cuts the example script out of README.md, plays it in a headless game and checks that every
 * command succeeded and left the expected music volume.
 */
using Kerbside.Engine.Hosting;
using Kerbside.Game;

namespace Kerbside.Tests.App;

/// <summary>The script printed in the README works as printed.</summary>
public sealed class ReadmeScriptTests
{
    [Fact]
    public void The_readme_example_script_runs_without_a_failure()
    {
        var readme = File.ReadAllText(Path.Combine(GameProcess.RepoRoot, "README.md"));
        var section = readme[readme.IndexOf("### Scripts", StringComparison.Ordinal)..];
        // The fence must be three backticks directly followed by a line feed; adding 4 skips
        // exactly those characters.
        var start = section.IndexOf("```\n", StringComparison.Ordinal) + 4;
        var text = section[start..section.IndexOf("```", start, StringComparison.Ordinal)];
        var script = InputScript.Parse(text, "README");

        using var rt = KerbsideGame.Create(new GameStartOptions { RethrowExceptions = true });
        KerbsideGame.Start(rt, 0);
        new HeadlessHost().Run(rt, new HostRunOptions { ExitAfterSeconds = 30, BeforeFrame = r => script.BeforeFrame(r, null) });

        Assert.Empty(script.Failures);
        Assert.True(script.Finished);
        Assert.True(rt.QuitRequested);
        // The settings panel may be closed by now, so the search includes inactive objects.
        Assert.Equal(0.25f, rt.FindPath("Canvas/Settings/Panel/Music", includeInactive: true)!.GetComponent<Kerbside.Engine.UI.UiSlider>()!.Value, 3);
    }
}
