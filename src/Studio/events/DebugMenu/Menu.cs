using Engine;
using Studio.DebugMenu;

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
        var tree = new DebugMenuTree<MenuFolder>(stackCalls);

        var social = tree.Folder("Social API",
            tree.Back(),
            tree.Leaf("FB API", static () => new FB().SetBirthday("10/02/2000").SetGender("male").SetMaritalStatus("single").ConfigureFinished()),
            tree.Leaf("VK API", static () =>
            {
                var profile = new VK().SetBirthday("20.02.1990");
                profile.gender = "female";
                profile.maritalStatus = "actively searching";
                profile.ConfigureFinished();
            }));

        var banner = tree.Folder("Banner",
            tree.Back(),
            tree.Leaf("Add\nListener ", static () => NativeBridge.AddAdListener(hub, "banner")),
            tree.Leaf("Remove\nListener ", static () => NativeBridge.RemoveAdListener(hub, "banner")),
            tree.Leaf("Get\nWidth", static () => Ad.Banner.GetBannerWidth()),
            tree.Leaf("Get\nHeight", static () => Ad.Banner.GetBannerHeight()),
            tree.Leaf("Show\nBanner", static () => Ad.Banner.SetBannerVisible(true)),
            tree.Leaf("Hide\nBanner", static () => Ad.Banner.SetBannerVisible(false)));

        var interstitial = tree.Folder("Interstitial",
            tree.Back(),
            tree.Leaf("Add\nListener ", static () => NativeBridge.AddAdListener(hub, "interstitial")),
            tree.Leaf("Remove\nListener ", static () => NativeBridge.RemoveAdListener(hub, "interstitial")),
            tree.Leaf("Is Ready", static () => Ad.Interstitial.IsReady()),
            tree.Leaf("Show ", static () => Ad.Interstitial.Show()),
            tree.Leaf("Time After\nInterstitial ", static () => Ad.Interstitial.TimeAfterInterstitial()));

        var rewarded = tree.Folder("Rewarded",
            tree.Back(),
            tree.Leaf("Add\nListener ", static () => NativeBridge.AddAdListener(hub, "rewardedVideo")),
            tree.Leaf("Remove\nListener ", static () => NativeBridge.RemoveAdListener(hub, "rewardedVideo")),
            tree.Leaf("Show ", static () =>
            {
                if (Ad.RewardedVideo.IsReady()) Ad.RewardedVideo.Show();
            }),
            tree.Leaf("Is Ready", static () => Ad.RewardedVideo.IsReady()));

        var ads = tree.Folder("AD API",
            tree.Back(),
            tree.Leaf("Disable\nAds", static () =>
            {
                if (Ad.Banner.IsAdDisabled()) QZEvents.logger.Log("Ad is already disabled");
                else Ad.Banner.DisableAd();
            }),
            tree.Leaf("Enable\nCross", static () => Ad.EnableCross(false)),
            banner,
            interstitial,
            rewarded);

        return new MenuFolder("Main", new List<MenuFolder> { social, ads });
    }
}
