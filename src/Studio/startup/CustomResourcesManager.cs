using System.Collections;
using System.Reflection;
using System.Text;
using Engine;
using QZConfigsParser;
using QZLogging;

namespace CustomCode;

/// <summary>
/// The plugin host: the one component of the start-up scene. It becomes the single persistent host, starts the
/// configuration reader, and once both configuration files are read merges the project settings into its
/// switches, creates every enabled plugin whose marker resource the build carries, opens the first game scene
/// and tells the waiting components that start-up has finished. For the whole run it copies its switches into
/// the plugins' process-wide settings every frame, and in builds with the debug menu on it draws that menu.
/// </summary>
public partial class CustomResourcesManager : Behaviour
{
    private static CustomResourcesManagerRunState run => RunContext.Get<CustomResourcesManagerRunState>();

    public const string CUSTOM_CODE_SCENE_NAME = "SceneCustomCode";

    /// <summary>The resource folder whose text resources name the plugins a build carries.</summary>
    public const string CUSTOM_CODE_RESOURCES_FOLDER = "CustomCode";

    // ---- designer-set values (this order is also the order the debug-mode-by-name rule searches) ----

    /// <summary>The start-up scene's name; the next scene is loaded only while the active scene has it.</summary>
    public string customCodeSceneName = CUSTOM_CODE_SCENE_NAME;

    /// <summary>When false the host never loads the next scene itself.</summary>
    public bool shouldLoadNextScene = true;

    /// <summary>Draw the host debug menu; the project file's custom_code_debug wins when it is given.</summary>
    public bool debugMenu;

    /// <summary>The scene the asset-bundle loader opens once the bundles are ready.</summary>
    public string assetBundlesNextSceneName = "";

    public bool tallyfoldDebugMode;
    public bool qzEventsAutoInterstitial = true;

    /// <summary>The events hub's scene list (entries of its own type); handed over as the same list object.</summary>
    public IList? qzEventsAutoInterstitialScenes;

    public bool qzEventsCrossAd;
    public bool qzEventsAdAtStart = true;
    public float qzEventsStartScreenOpacity = 0.95f;
    public bool qzEventsDebugMode;
    public bool qzEventsAutoPause;

    /// <summary>Held only: the events hub keeps its own delay.</summary>
    public int qzEventsInterstitialDelay = 60;

    public bool enableLogConsole = true;
    public int consoleFontSize = 25;
    public int consoleLineSize = 300;

    /// <summary>Held only: the console keeps its own text colour.</summary>
    public Color consoleTextColor = Color.white;

    public bool cqsCustomMode;

    /// <summary>Attach the asset-bundle loader to the host's own scene object.</summary>
    public bool enableAssetBundles;

    public bool enableTallyfold = true;
    public bool enableQZEvents = true;
    public bool enableQZLogger = true;
    public bool enableCustomQualitySetup = true;

    // ---- process-wide state ----

    /// <summary>The single live host, or none.</summary>
    public static CustomResourcesManager? Instance
    {
        get => RunContext.Peek<CustomResourcesManagerRunState>()?.instance;
        private set => RunContext.Get<CustomResourcesManagerRunState>().instance = value;
    }

    /// <summary>Start-up has finished (set once per run).</summary>
    public static bool isInit
    {
        get => RunContext.Peek<CustomResourcesManagerRunState>()?.isInit ?? default;
        private set => RunContext.Get<CustomResourcesManagerRunState>().isInit = value;
    }

    /// <summary>Callbacks waiting for the end of start-up, run once, in registration order.</summary>
    public static event Action? EndInit { add => run.endInit += value; remove => run.endInit -= value; }

    // The start step has been taken; guards against starting twice.

    // LoadPlugin is running; guards against re-entry.


    private static readonly WaitForSeconds EventConsoleDelay = new(0.2f);

    // ---- per host ----

    private string pluginsNames = "";
    private List<string> classes = new();

    /// <summary>Runs the callback now when start-up has finished, else once at its end.</summary>
    public static void isInitPlugin(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (isInit) callback();
        else EndInit += callback;
    }

    /// <summary>Raises the events hub's application-inactive event.</summary>
    public void OnApplicationInactive() => CustomResourcesManagerPlugins.Current.qzEventsApplicationInactive?.Invoke();

    protected override void Awake()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(sceneObject);

        var reader = new SceneObject("QZConfigsParser");
        reader.AddComponent<QZParseJsonConfig>();
        QZParseJsonConfig.isParseEnd(LoadPlugin);

        pluginsNames += "    QZ Configs Parser\n";

        var plugins = CustomResourcesManagerPlugins.Current;
        plugins.consoleEnable.Set(true);
        plugins.qzEventsEnable.Set(true);
        plugins.eventManagerEnable.Set(true);
        plugins.qualitySetupEnable.Set(true);

        ThrowParameters();
    }

    protected override void Update()
    {
        if (Instance != this) return; // a second host, gone at the end of this frame
        ThrowParameters();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Copies the switches into the plugins' settings; a setting is written only when it differs.</summary>
    private void ThrowParameters()
    {
        var p = CustomResourcesManagerPlugins.Current;
        p.assetBundlesNextSceneName.Copy(assetBundlesNextSceneName);
        p.eventManagerDebugMode.Copy(tallyfoldDebugMode);
        p.qzEventsDebugMode.Copy(qzEventsDebugMode);
        p.qzEventsAutoInterstitial.Copy(qzEventsAutoInterstitial);
        p.qzEventsAutoInterstitialScenes.Copy(qzEventsAutoInterstitialScenes);
        p.qzEventsCrossAd.Copy(qzEventsCrossAd);
        p.qzEventsAdAtStart.Copy(qzEventsAdAtStart);
        p.qzEventsStartScreenOpacity.Copy(qzEventsStartScreenOpacity);
        p.qzEventsAutoPause.Copy(qzEventsAutoPause);
        p.consoleEnableConsole.Copy(enableLogConsole);
        p.consoleFontSize.Copy(consoleFontSize);
        p.consoleLineSize.Copy(consoleLineSize);
        p.qualitySetupCustomMode.Copy(cqsCustomMode);
    }

    /// <summary>Run by the configuration reader once both files are read.</summary>
    private void LoadPlugin()
    {
        if (run.isLoading) return;
        run.isLoading = true;

        MergeProjectSettings();
        SwitchDebugModesByName(QZProjectInfoInside.debugModeForPlugins);
        if (qzEventsAutoInterstitial && QZProjectInfoInside.autoInterstitialScenes is not null
            && CustomResourcesManagerPlugins.Current.qzEventsUpdateList is { } updateList)
        {
            // A failure here keeps the designer's list; start-up goes on.
            try { qzEventsAutoInterstitialScenes = updateList(qzEventsAutoInterstitialScenes) as IList; }
            catch (Exception e) { run.logger?.LogException(e.InnerException ?? e); }
        }

        LoadClassesByResources();
        MakeItems();

        if (run.isLoadScript) return;
        run.isLoadScript = true;

        if (QZProjectInfoInside.eventConsole && QZBuildParamsInside.build_type == "test")
            StartCoroutine(StartAppLater());
        else
            StartApp();

        run.isLoading = false;
    }

    private void MergeProjectSettings()
    {
        qzEventsAutoInterstitial = !QZProjectInfoInside.disableAutoInterstitial;
        qzEventsCrossAd = QZProjectInfoInside.crossAd;
        qzEventsAdAtStart = QZProjectInfoInside.advertisingAtTheStart;
        qzEventsStartScreenOpacity = QZProjectInfoInside.startScreenOpacity;
        // Any text switches the console on, "false" included; only a missing key keeps the designer's value.
        if (QZProjectInfoInside.enableQZLoggerConsole is not null) enableLogConsole = true;
        if (!string.IsNullOrEmpty(QZProjectInfoInside.customCodeDebug) && bool.TryParse(QZProjectInfoInside.customCodeDebug, out var menu))
            debugMenu = menu;
    }

    /// <summary>For each plugin name, the first public field whose name contains it followed by "debugmode" is switched on.</summary>
    private void SwitchDebugModesByName(string[]? pluginNames)
    {
        if (pluginNames is null) return;
        var fields = GetType().GetFields(BindingFlags.Public | BindingFlags.Instance);
        foreach (var plugin in pluginNames)
        {
            try
            {
                var wanted = plugin.ToLowerInvariant() + "debugmode";
                var field = fields.FirstOrDefault(f => f.Name.ToLowerInvariant().Contains(wanted, StringComparison.Ordinal));
                field?.SetValue(this, true);
            }
            catch (Exception)
            {
                // A broken entry costs only itself.
            }
        }
    }

    private void LoadClassesByResources()
    {
        classes = new List<string>();
        foreach (var resource in Resources.List(CUSTOM_CODE_RESOURCES_FOLDER))
        {
            if (Resources.Load<TextAsset>(resource) is null) continue;
            classes.Add(resource[(resource.LastIndexOf('/') + 1)..]);
        }
        // The console is created last, so it sees every other plugin's start.
        if (classes.Remove(CustomResourcesManagerPlugins.QZLoggerConsoleName)) classes.Add(CustomResourcesManagerPlugins.QZLoggerConsoleName);
    }

    private void MakeItems()
    {
        if (enableAssetBundles) AttachAssetBundles();

        foreach (var name in classes)
        {
            var entry = PluginCatalogue.Find(name);
            if (entry is null || !entry.enabled(this)) continue;
            try
            {
                var types = entry.ResolveComponents(CustomResourcesManagerPlugins.Current);
                var plugin = new SceneObject(entry.objectName);
                foreach (var type in types) plugin.AddComponent(type);
                pluginsNames += entry.line + "\n";
            }
            catch (Exception e)
            {
                run.logger?.LogException(e);
            }
        }

        if (pluginsNames.Length > 0) pluginsNames = pluginsNames[..^1];
        run.logger?.Log("Starts with plugins:\n" + pluginsNames);
    }

    private void AttachAssetBundles()
    {
        var loader = CustomResourcesManagerPlugins.Current.assetBundles;
        if (loader is null)
        {
            run.logger?.LogError("enableAssetBundles is on, but the asset-bundle loader is not part of this build.");
            return;
        }
        try { sceneObject.AddComponent(loader); }
        catch (Exception e) { run.logger?.LogException(e); }
    }

    private IEnumerator StartAppLater()
    {
        yield return EventConsoleDelay;
        StartApp();
    }

    private void StartApp()
    {
        if (shouldLoadNextScene && (!enableAssetBundles || string.IsNullOrEmpty(assetBundlesNextSceneName)))
        {
            try { LoadNextScene(); }
            catch (Exception)
            {
                // Start-up still completes: the waiting components run and isInit is set.
            }
        }

        if (run.endInit is { } callbacks)
        {
            foreach (var callback in callbacks.GetInvocationList())
            {
                try { ((Action)callback)(); }
                catch (Exception e) { run.logger?.LogException(e); }
            }
        }

        isInit = true;
        CustomResourcesManagerPlugins.Current.consoleIsInit.Set(true);
    }

    private void LoadNextScene()
    {
        if (SceneManager.activeScene.name == customCodeSceneName) SceneManager.LoadScene(1);
    }

    /// <summary>The plugins the host can create, by marker resource name.</summary>
    private sealed class PluginCatalogue
    {
        private static readonly PluginCatalogue[] Entries =
        {
            new("QZEvents", h => h.enableQZEvents, "QZEvents", new[] { CustomResourcesManagerPlugins.QZEventsName }, "    QZ Events"),
            new("CustomQualitySetup", h => h.enableCustomQualitySetup, "CustomQualitySetup", new[] { CustomResourcesManagerPlugins.CustomQualitySetupName }, "    Custom Quality Setup"),
            new("EventManager", h => h.enableTallyfold, "Tallyfold", new[] { CustomResourcesManagerPlugins.EventManagerName }, "    Tallyfold"),
            // The console draws its pictures through a sprite renderer of its own object.
            new("QZLoggerConsole", h => h.enableQZLogger, "QZLogger", new[] { CustomResourcesManagerPlugins.QZLoggerConsoleName, nameof(SpriteRenderer) }, "    QZ Logger"),
        };

        private PluginCatalogue(string marker, Func<CustomResourcesManager, bool> enabled, string objectName, string[] components, string line)
        {
            this.marker = marker;
            this.enabled = enabled;
            this.objectName = objectName;
            this.components = components;
            this.line = line;
        }

        public string marker { get; }
        public Func<CustomResourcesManager, bool> enabled { get; }
        public string objectName { get; }
        public string[] components { get; }
        public string line { get; }

        public static PluginCatalogue? Find(string marker) => Array.Find(Entries, e => e.marker == marker);

        /// <summary>The component types, all found before the plugin's object is made, so a missing one leaves nothing behind.</summary>
        public Type[] ResolveComponents(CustomResourcesManagerPlugins plugins)
        {
            var types = new Type[components.Length];
            for (int i = 0; i < components.Length; i++)
            {
                types[i] = components[i] == nameof(SpriteRenderer)
                    ? typeof(SpriteRenderer)
                    : plugins.Resolve(components[i])
                      ?? throw new InvalidOperationException($"The marker resource '{marker}' asks for the plugin component {components[i]}, which is not part of this build; remove the marker or add the plugin.");
            }
            return types;
        }
    }
}

/// <summary>The plugin host's process-wide members: the live host, the start-up flags and the callbacks waiting for its end.</summary>
public sealed class CustomResourcesManagerRunState
{
    public Action? endInit;
    public CustomResourcesManager? instance;
    public bool isInit;
    public bool isLoadScript;
    public bool isLoading;
    public readonly QZLogger? logger = QZLogger.GetInstance("CustomResourceManager: ");
}
