/*
 * Tests the star rating prompt: which stars are lit, which tap opens the store page, and which
 * addresses are refused. The nested Prompt builds the panel on a rig and replaces the device's
 * link opener with Opener, which records addresses instead of opening them. Tests tap stars
 * through the real buttons, let the short delay pass, then read the recorded links and star
 * pictures.
 */
using Kerbside.Engine.Device;
using Kerbside.Engine.UI;
using Kerbside.Game.Career;
using Kerbside.Game.Content;

namespace Kerbside.Tests.Game.Career;

public sealed class StarRatingTests
{
    private const string Store = "https://kerbside.example/store";

    private sealed class Opener : IUrlOpener
    {
        public List<Uri> Opened { get; } = new();

        public void Open(Uri address) => Opened.Add(address);
    }

    private sealed class Prompt : IDisposable
    {
        /// <summary>
        /// Rig and Links are property initialisers, so they exist before this body runs. The opener
        /// is replaced before the panel is built, which keeps real links from being opened.
        /// </summary>
        public Prompt(string store = Store)
        {
            Rig.Rt.Device.UrlOpener = Links;
            var parent = Rig.Rt.Spawn(() =>
            {
                var canvas = UiKit.Canvas(Rig.Rt, "Canvas");
                var panel = UiKit.Group(canvas, "Complete");
                Rating = RuleContent.StarRatingPanel(panel, store);
                return panel;
            });
            Panel = parent;
            Rig.Step();
        }

        public CareerRig Rig { get; } = new();

        public Opener Links { get; } = new();

        public Kerbside.Engine.Core.SceneObject Panel { get; }

        public StarRating Rating { get; private set; } = null!;

        /// <summary>
        /// The page opens about half a second after a tap, so 0.6 s lets a pending opening finish
        /// before the caller looks at Links.
        /// </summary>
        public void Tap(int star)
        {
            Assert.True(Rating.buttons[star]!.Click());
            Rig.Advance(0.6f);
        }

        /// <summary>
        /// One sprite name per star, in button order. A star without a sprite gives an empty
        /// string, which counts as not lit.
        /// </summary>
        public string[] Pictures => Rating.buttons.Select(b => b!.Transform.GetChild(0).Object.GetComponent<UiImage>()!.Sprite ?? "").ToArray();

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The starting value 1 goes with two lit stars, so it is one less than the number lit.
    /// </summary>
    [Fact]
    public void ThePromptStartsWithTwoStarsLit()
    {
        using var prompt = new Prompt();

        Assert.Equal(1, prompt.Rating.cout);
        Assert.Equal([RuleContent.LitStar, RuleContent.LitStar, RuleContent.UnlitStar, RuleContent.UnlitStar, RuleContent.UnlitStar], prompt.Pictures);
    }

    /// <summary>
    /// Star 0 lights one star and star 4 all five, yet the page opens in each case. It is not open
    /// at 0.4 s but is by 0.6 s, and two further taps do not open it again.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void TheFirstTapOpensTheStorePageWhateverTheStars(int star)
    {
        using var prompt = new Prompt();

        prompt.Rating.buttons[star]!.Click();
        prompt.Rig.Advance(0.4f);
        Assert.Empty(prompt.Links.Opened);
        prompt.Rig.Advance(0.2f);

        Assert.Equal([new Uri(Store)], prompt.Links.Opened);
        Assert.Equal(star + 1, prompt.Rating.Lit);
        Assert.Equal(star + 1, prompt.Pictures.Count(p => p == RuleContent.LitStar));
        prompt.Tap(3);
        prompt.Tap(1);
        Assert.Single(prompt.Links.Opened);
    }

    /// <summary>
    /// Hiding and showing the panel allows one more opening, but not on the same tap as before: the
    /// first tap after the return opens nothing and the second does.
    /// </summary>
    [Fact]
    public void ShownAgainTheSecondTapOpensThePage()
    {
        using var prompt = new Prompt();
        prompt.Tap(4);
        prompt.Panel.SetActive(false);
        prompt.Rig.Step();
        prompt.Panel.SetActive(true);
        prompt.Rig.Step();

        prompt.Tap(0);
        Assert.Single(prompt.Links.Opened);
        prompt.Tap(4);

        Assert.Equal(2, prompt.Links.Opened.Count);
        Assert.Equal(5, prompt.Pictures.Count(p => p == RuleContent.LitStar));
    }

    /// <summary>
    /// Addresses that are not web pages are refused and logged with their text. An empty one has
    /// its own message, since no page was set at all.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("")]
    public void OnlyAWebStorePageOpens(string store)
    {
        using var prompt = new Prompt(store);

        prompt.Tap(4);

        Assert.Empty(prompt.Links.Opened);
        Assert.True(store.Length == 0
            ? prompt.Rig.Logged("No store page is set for the rating prompt.")
            : prompt.Rig.Logged($"Refused to open link: {store}"));
    }
}
