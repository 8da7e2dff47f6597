using Engine;

namespace QZEvents.UI;

/// <summary>
/// The events debug menu: a tree of folders from which a tester calls the plugin's native operations by hand.
/// The folder on top of <see cref="stackCalls"/> is on screen; a folder button pushes, "Back" pops. Results of
/// queries are not shown: the bridge writes them to the log while its debug lines are on.
/// </summary>
public sealed class Menu
{
    public MenuFolder mainMenuFolder;
    public Stack<MenuFolder> stackCalls;

    public Menu()
    {
        stackCalls = new Stack<MenuFolder>();
        mainMenuFolder = InitMenuFolder();
        stackCalls.Push(mainMenuFolder);
    }

    /// <summary>Draws the folder on top of the stack (in a GUI pass).</summary>
    public void Show()
    {
        if (stackCalls.TryPeek(out var folder)) folder.Show();
    }

    /// <summary>Shows the main folder again; what was below stays on the stack.</summary>
    public void Reset() => stackCalls.Push(mainMenuFolder);

    private MenuFolder InitMenuFolder()
    {
        const string hub = QZEvents.OBJECT_NAME;

        var social = Folder("Social API",
            Back(),
            Leaf("FB API", static () => new FB().SetBirthday("10/02/2000").SetGender("male").SetMaritalStatus("single").ConfigureFinished()),
            Leaf("VK API", static () =>
            {
                var profile = new VK().SetBirthday("20.02.1990");
                profile.gender = "female";
                profile.maritalStatus = "actively searching";
                profile.ConfigureFinished();
            }));

        var banner = Folder("Banner",
            Back(),
            Leaf("Add\nListener ", static () => NativeBridge.AddAdListener(hub, "banner")),
            Leaf("Remove\nListener ", static () => NativeBridge.RemoveAdListener(hub, "banner")),
            Leaf("Get\nWidth", static () => Ad.Banner.GetBannerWidth()),
            Leaf("Get\nHeight", static () => Ad.Banner.GetBannerHeight()),
            Leaf("Show\nBanner", static () => Ad.Banner.SetBannerVisible(true)),
            Leaf("Hide\nBanner", static () => Ad.Banner.SetBannerVisible(false)));

        var interstitial = Folder("Interstitial",
            Back(),
            Leaf("Add\nListener ", static () => NativeBridge.AddAdListener(hub, "interstitial")),
            Leaf("Remove\nListener ", static () => NativeBridge.RemoveAdListener(hub, "interstitial")),
            Leaf("Is Ready", static () => Ad.Interstitial.IsReady()),
            Leaf("Show ", static () => Ad.Interstitial.Show()),
            Leaf("Time After\nInterstitial ", static () => Ad.Interstitial.TimeAfterInterstitial()));

        var rewarded = Folder("Rewarded",
            Back(),
            Leaf("Add\nListener ", static () => NativeBridge.AddAdListener(hub, "rewardedVideo")),
            Leaf("Remove\nListener ", static () => NativeBridge.RemoveAdListener(hub, "rewardedVideo")),
            Leaf("Show ", static () =>
            {
                if (Ad.RewardedVideo.IsReady()) Ad.RewardedVideo.Show();
            }),
            Leaf("Is Ready", static () => Ad.RewardedVideo.IsReady()));

        var ads = Folder("AD API",
            Back(),
            Leaf("Disable\nAds", static () =>
            {
                if (Ad.Banner.IsAdDisabled()) QZEvents.logger.Log("Ad is already disabled");
                else Ad.Banner.DisableAd();
            }),
            Leaf("Enable\nCross", static () => Ad.EnableCross(false)),
            banner,
            interstitial,
            rewarded);

        return new MenuFolder("Main", new List<MenuFolder> { social, ads });
    }

    /// <summary>A folder whose button in its parent opens it.</summary>
    private MenuFolder Folder(string name, params MenuFolder[] children)
    {
        var folder = new MenuFolder(name, new List<MenuFolder>(children));
        folder.click = () => stackCalls.Push(folder);
        return folder;
    }

    private MenuFolder Back() => new("Back") { click = () => stackCalls.Pop() };

    private static MenuFolder Leaf(string name, Action click) => new(name) { click = click };
}
