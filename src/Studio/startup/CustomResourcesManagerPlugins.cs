using System.Linq.Expressions;
using System.Reflection;
using Engine;

namespace CustomCode;

/// <summary>
/// The host's view of its plugins. Each plugin is a separate part of the framework that may or may not be in
/// a build, so the host knows it by its component type's name and reaches its process-wide settings, its single
/// instance and its debug page by member name. Everything is looked up once per process; the per-frame copy
/// then runs through typed delegates and allocates nothing. A plugin or member that is not there is skipped;
/// a member that is there with another shape is reported once as an error, since that is a build mistake.
/// </summary>
internal sealed class CustomResourcesManagerPlugins
{
    public const string QZEventsName = "QZEvents";
    public const string EventManagerName = "EventManager";
    public const string QZLoggerConsoleName = "QZLoggerConsole";
    public const string CustomQualitySetupName = "CustomQualitySetup";
    public const string AssetBundlesName = "CustomResourcesManagerAssetBundles";

    private static CustomResourcesManagerPlugins? s_current;
    private static Func<string, Type?> s_resolve = FindFrameworkComponent;

    private readonly Func<string, Type?> _resolve;
    private readonly List<string> _problems = new();

    /// <summary>The plugins of this build, looked up on first use.</summary>
    public static CustomResourcesManagerPlugins Current => s_current ??= new CustomResourcesManagerPlugins(s_resolve);

    /// <summary>Looks the plugins up through another resolver from the next use on (tests bring their own plugin types); null goes back to the build's.</summary>
    internal static void Use(Func<string, Type?>? resolve)
    {
        s_resolve = resolve ?? FindFrameworkComponent;
        s_current = null;
    }

    /// <summary>Shapes of members that exist but cannot be used (wrong type or kind).</summary>
    public IReadOnlyList<string> problems => _problems;

    public CustomResourcesManagerPlugins(Func<string, Type?> resolve)
    {
        _resolve = resolve;
        qzEvents = resolve(QZEventsName);
        eventManager = resolve(EventManagerName);
        console = resolve(QZLoggerConsoleName);
        qualitySetup = resolve(CustomQualitySetupName);
        assetBundles = resolve(AssetBundlesName);

        qzEventsEnable = Setting<bool>(qzEvents, "customCodeEnable");
        qzEventsDebugMode = Setting<bool>(qzEvents, "ccDebugMode");
        qzEventsDebugMenu = Setting<bool>(qzEvents, "ccDebugMenu");
        qzEventsAutoInterstitial = Setting<bool>(qzEvents, "ccAutoInterstitial");
        qzEventsAutoInterstitialScenes = ListSetting(qzEvents, "ccAutoInterstitialScenes");
        qzEventsCrossAd = Setting<bool>(qzEvents, "ccCrossAd");
        qzEventsAdAtStart = Setting<bool>(qzEvents, "ccAdAtStart");
        qzEventsStartScreenOpacity = Setting<float>(qzEvents, "ccStartScreenOpacity");
        qzEventsAutoPause = Setting<bool>(qzEvents, "ccAutoPause");
        qzEventsPage = DebugPage(qzEvents);
        qzEventsApplicationInactive = StaticAction(qzEvents, "OnApplicationInactive");
        qzEventsUpdateList = UpdateList(qzEvents);

        eventManagerEnable = Setting<bool>(eventManager, "customCodeEnable");
        eventManagerDebugMode = Setting<bool>(eventManager, "ccDebugMode");
        eventManagerDebugMenu = Setting<bool>(eventManager, "ccDebugMenu");
        eventManagerPage = DebugPage(eventManager);

        consoleEnable = Setting<bool>(console, "customCodeEnable");
        consoleIsInit = Setting<bool>(console, "customCodeIsInit");
        consoleEnableConsole = Setting<bool>(console, "ccEnableConsole");
        consoleFontSize = Setting<int>(console, "ccFontSize");
        consoleLineSize = Setting<int>(console, "ccLineSize");

        qualitySetupEnable = Setting<bool>(qualitySetup, "customCodeEnable");
        qualitySetupCustomMode = Setting<bool>(qualitySetup, "ccCustomMode");

        assetBundlesNextSceneName = Setting<string>(assetBundles, "nextSceneName");

        if (_problems.Count > 0)
            PlatformLog.LogError("CustomResourceManager: plugin members the host cannot use: " + string.Join("; ", _problems));
    }

    // The plugin component types; null for a plugin that is not part of this build.
    public Type? qzEvents { get; }
    public Type? eventManager { get; }
    public Type? console { get; }
    public Type? qualitySetup { get; }
    public Type? assetBundles { get; }

    public StaticSetting<bool> qzEventsEnable { get; }
    public StaticSetting<bool> qzEventsDebugMode { get; }
    public StaticSetting<bool> qzEventsDebugMenu { get; }
    public StaticSetting<bool> qzEventsAutoInterstitial { get; }
    public StaticSetting<object?> qzEventsAutoInterstitialScenes { get; }
    public StaticSetting<bool> qzEventsCrossAd { get; }
    public StaticSetting<bool> qzEventsAdAtStart { get; }
    public StaticSetting<float> qzEventsStartScreenOpacity { get; }
    public StaticSetting<bool> qzEventsAutoPause { get; }
    public PluginDebugPage qzEventsPage { get; }
    public Action? qzEventsApplicationInactive { get; }
    public Func<object?, object?>? qzEventsUpdateList { get; }

    public StaticSetting<bool> eventManagerEnable { get; }
    public StaticSetting<bool> eventManagerDebugMode { get; }
    public StaticSetting<bool> eventManagerDebugMenu { get; }
    public PluginDebugPage eventManagerPage { get; }

    public StaticSetting<bool> consoleEnable { get; }
    public StaticSetting<bool> consoleIsInit { get; }
    public StaticSetting<bool> consoleEnableConsole { get; }
    public StaticSetting<int> consoleFontSize { get; }
    public StaticSetting<int> consoleLineSize { get; }

    public StaticSetting<bool> qualitySetupEnable { get; }
    public StaticSetting<bool> qualitySetupCustomMode { get; }

    public StaticSetting<string> assetBundlesNextSceneName { get; }

    /// <summary>The component type of a plugin by its name; null when the plugin is not part of this build.</summary>
    public Type? Resolve(string componentName) => _resolve(componentName);

    /// <summary>The framework's component of this name: plugins are parts of the framework, never of a game.</summary>
    internal static Type? FindFrameworkComponent(string name)
    {
        foreach (var type in FrameworkComponents.Value)
            if (type.Name == name) return type;
        return null;
    }

    private static readonly Lazy<Type[]> FrameworkComponents = new(() =>
    {
        Type?[] all;
        try { all = typeof(CustomResourcesManagerPlugins).Assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { all = e.Types; }
        return all.Where(t => t is { IsAbstract: false, ContainsGenericParameters: false } && typeof(Behaviour).IsAssignableFrom(t)).ToArray()!;
    });

    private const BindingFlags StaticPublic = BindingFlags.Public | BindingFlags.Static;

    private StaticSetting<T> Setting<T>(Type? owner, string name)
    {
        var member = FindStaticMember(owner, name, out var memberType);
        if (member is null) return StaticSetting<T>.Absent;
        if (memberType != typeof(T))
        {
            _problems.Add($"{owner!.Name}.{name} is {memberType!.Name}, the host writes {typeof(T).Name}");
            return StaticSetting<T>.Absent;
        }
        if (member is PropertyInfo { GetMethod: { } get, SetMethod: { IsPublic: true } set })
            return new StaticSetting<T>(get.CreateDelegate<Func<T>>(), set.CreateDelegate<Action<T>>(), EqualityComparer<T>.Default);
        if (member is FieldInfo { IsInitOnly: false, IsLiteral: false } field)
        {
            var value = Expression.Parameter(typeof(T));
            var access = Expression.Field(null, field);
            return new StaticSetting<T>(
                Expression.Lambda<Func<T>>(access).Compile(),
                Expression.Lambda<Action<T>>(Expression.Assign(access, value), value).Compile(),
                EqualityComparer<T>.Default);
        }
        _problems.Add($"{owner!.Name}.{name} cannot be written");
        return StaticSetting<T>.Absent;
    }

    // The scene list is handed over as the same list object, so it is compared by identity.
    private StaticSetting<object?> ListSetting(Type? owner, string name)
    {
        var member = FindStaticMember(owner, name, out var memberType);
        if (member is null) return StaticSetting<object?>.Absent;
        if (memberType!.IsValueType || !typeof(System.Collections.IList).IsAssignableFrom(memberType))
        {
            _problems.Add($"{owner!.Name}.{name} is {memberType.Name}, the host hands over a list");
            return StaticSetting<object?>.Absent;
        }
        var value = Expression.Parameter(typeof(object));
        Expression access = member is PropertyInfo p ? Expression.Property(null, p) : Expression.Field(null, (FieldInfo)member);
        if (member is PropertyInfo { SetMethod.IsPublic: not true } || member is FieldInfo { IsInitOnly: true })
        {
            _problems.Add($"{owner!.Name}.{name} cannot be written");
            return StaticSetting<object?>.Absent;
        }
        return new StaticSetting<object?>(
            Expression.Lambda<Func<object?>>(Expression.Convert(access, typeof(object))).Compile(),
            Expression.Lambda<Action<object?>>(Expression.Assign(access, Expression.Convert(value, memberType)), value).Compile(),
            ReferenceEqualityComparer.Instance);
    }

    private static MemberInfo? FindStaticMember(Type? owner, string name, out Type? memberType)
    {
        memberType = null;
        if (owner is null) return null;
        if (owner.GetProperty(name, StaticPublic) is { } property && property.GetIndexParameters().Length == 0)
        {
            memberType = property.PropertyType;
            return property;
        }
        if (owner.GetField(name, StaticPublic) is { } field)
        {
            memberType = field.FieldType;
            return field;
        }
        return null;
    }

    private PluginDebugPage DebugPage(Type? owner)
    {
        if (owner is null) return PluginDebugPage.Absent;
        var instance = FindStaticMember(owner, "Instance", out var instanceType);
        var draw = owner.GetMethod("DrawDebugMenu", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        var close = owner.GetMethod("CloseDebugMenu", BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (instance is null || draw is null || close is null) return PluginDebugPage.Absent;
        if (instanceType is null || !owner.IsAssignableFrom(instanceType))
        {
            _problems.Add($"{owner.Name}.Instance is {instanceType?.Name}, not {owner.Name}");
            return PluginDebugPage.Absent;
        }
        Func<object?> read = instance is PropertyInfo p
            ? () => p.GetValue(null)
            : () => ((FieldInfo)instance).GetValue(null);
        return new PluginDebugPage(read, draw, close);
    }

    private Action? StaticAction(Type? owner, string name)
    {
        var method = owner?.GetMethod(name, StaticPublic, Type.EmptyTypes);
        return method?.CreateDelegate<Action>();
    }

    // UpdateList(list, fromInspector) of the events hub's nested scene entry type.
    private Func<object?, object?>? UpdateList(Type? owner)
    {
        var entry = owner?.GetNestedType("AutoInterstitialScene", BindingFlags.Public);
        if (entry is null) return null;
        var method = entry.GetMethods(StaticPublic).FirstOrDefault(m =>
            m.Name == "UpdateList" && m.GetParameters() is { Length: 2 } ps && ps[1].ParameterType == typeof(bool)
            && typeof(System.Collections.IList).IsAssignableFrom(ps[0].ParameterType));
        if (method is null) return null;
        return list => method.Invoke(null, new[] { list, (object)false });
    }
}

/// <summary>A process-wide setting of a plugin, or nothing when the plugin or the setting is not in the build.</summary>
internal sealed class StaticSetting<T>
{
    public static readonly StaticSetting<T> Absent = new(null, null, EqualityComparer<T>.Default);

    private readonly Func<T>? _get;
    private readonly Action<T>? _set;
    private readonly IEqualityComparer<T> _comparer;

    public StaticSetting(Func<T>? get, Action<T>? set, IEqualityComparer<T> comparer)
    {
        _get = get;
        _set = set;
        _comparer = comparer;
    }

    public bool exists => _set is not null;

    public T? value => _get is null ? default : _get();

    public void Set(T value) => _set?.Invoke(value);

    /// <summary>Writes the value only when the plugin holds another one.</summary>
    public void Copy(T value)
    {
        if (_set is null) return;
        if (!_comparer.Equals(_get!(), value)) _set(value);
    }
}

/// <summary>A plugin's debug page: its single instance draws it and closes it.</summary>
internal sealed class PluginDebugPage
{
    public static readonly PluginDebugPage Absent = new(null, null, null);

    private readonly Func<object?>? _instance;
    private readonly MethodInfo? _draw;
    private readonly MethodInfo? _close;

    public PluginDebugPage(Func<object?>? instance, MethodInfo? draw, MethodInfo? close)
    {
        _instance = instance;
        _draw = draw;
        _close = close;
    }

    public bool exists => _instance is not null;

    public void Draw() => Call(_draw);

    public void Close() => Call(_close);

    // Only test builds draw the debug menu, so a reflected call per pass costs nothing that matters.
    private void Call(MethodInfo? method)
    {
        if (method is null || _instance!() is not EngineObject instance || !EngineObject.IsAlive(instance)) return;
        try { method.Invoke(instance, null); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}
