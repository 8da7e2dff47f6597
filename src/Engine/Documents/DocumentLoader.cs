/*
 * Turns documents into live objects. PrepareScene reads a scene from a bundle or a file and has it
 * parsed into nodes; BuildScene and Instantiate turn nodes into objects inside a lifecycle batch.
 * BuildNode walks the nodes, creating objects and components but only queuing field values, and
 * Assign sets those once the tree is complete, so a reference may point at an object built later.
 * A placed template goes through BuildTemplate, with its own queue and its own scope for paths.
 */
namespace Engine;

/// <summary>Reads scene documents (on any thread) and builds scenes and templates into live objects (on the main thread).</summary>
internal sealed class DocumentLoader
{
    private readonly EngineHost _host;

    public DocumentLoader(EngineHost host) => _host = host;

    public string ScenePath(string sceneName) => Path.Combine(_host.options.sceneListPath, "Scenes", sceneName + ".scene.json");

    /// <summary>Reads and checks a scene document; throws DocumentException listing every problem.</summary>
    /// <param name="waitForPictures">On a worker: return only once the pictures are rasterized (see SceneReading).</param>
    public SceneDocument PrepareScene(string sceneName, LoadProgress? progress, AssetBundle? bundle = null, bool waitForPictures = true) =>
        // At once on the main thread, pictures are rasterized while the scene's objects are made instead.
        _host.isMainThread ? Read(sceneName, progress, bundle) : SceneReading.Run(() => Read(sceneName, progress, bundle), waitForPictures);

    /// <summary>
    /// A scene in the bundle wins over a file of the same name and is parsed against the bundle's
    /// resources; a null bundle, or one without the scene, leads to the file.
    /// </summary>
    private SceneDocument Read(string sceneName, LoadProgress? progress, AssetBundle? bundle)
    {
        if (bundle is not null && bundle.TryGetScene(sceneName, out var path, out var bytes))
        {
            var shown = bundle.name + ":" + path + AssetBundleContent.SceneExtension;
            var bundleContext = new ParseContext(shown, bundle.resources, progress);
            return new SceneDocument(sceneName, shown, DocumentParser.ParseScene(new TextAsset(shown, bytes).text, bundleContext));
        }
        var file = ScenePath(sceneName);
        var display = Path.GetRelativePath(_host.options.sceneListPath, file).Replace('\\', '/');
        // Reported as a document problem, so a missing scene reaches the caller as the same
        // exception type as a faulty one.
        if (!File.Exists(file))
            throw new DocumentException(display, new[] { new DocumentProblem(display, "", null, "the scene document does not exist") });
        var text = File.ReadAllText(file);
        var ctx = new ParseContext(display, _host.resources, progress);
        var roots = DocumentParser.ParseScene(text, ctx);
        return new SceneDocument(sceneName, display, roots);
    }

    /// <summary>Builds a parsed scene: all objects and fields first, then Awake and OnEnable for the whole scene.</summary>
    public void BuildScene(SceneDocument doc, Scene scene)
    {
        var lifecycle = _host.lifecycle;
        lifecycle.BeginBatch();
        var roots = new List<SceneObject>();
        var assignments = new List<Assignment>();
        try
        {
            // All roots are built before any field is set, so a field in the first root can refer
            // to an object in the last.
            foreach (var node in doc.roots) roots.Add(BuildNode(node, scene, null, assignments));
            Assign(assignments, new ResolveScope(roots));
        }
        finally
        {
            // Set before the batch ends, so a callback run there already sees the scene as loaded.
            // If building throws, this still happens, with the roots finished so far.
            scene.isLoaded = true;
            lifecycle.EndBatch(roots);
        }
    }

    public SceneObject Instantiate(Template template, Transform? parent)
    {
        var scene = parent?.sceneObject.ownerScene ?? _host.scenes.active;
        var lifecycle = _host.lifecycle;
        lifecycle.BeginBatch();
        SceneObject root;
        try
        {
            root = BuildTemplate(template, scene, parent);
        }
        finally
        {
            lifecycle.EndBatch(Array.Empty<SceneObject>());
        }
        // Comes after the batch is closed, and is skipped when building throws.
        lifecycle.HierarchyChanged(root);
        return root;
    }

    private readonly record struct Assignment(object target, MemberSetter member, FieldValue value);

    // A template resolves its own paths among its own objects, before the placing document renames its root.
    private SceneObject BuildTemplate(Template template, Scene scene, Transform? parent)
    {
        // With a template root "Panel" placed as "Left", the template's own path "Panel/Icon"
        // resolves here, while the placing document reaches the same object as "Left/Icon".
        var assignments = new List<Assignment>();
        var root = BuildNode(template.root, scene, parent, assignments);
        Assign(assignments, new ResolveScope(new[] { root }));
        return root;
    }

    private SceneObject BuildNode(ObjectNode node, Scene scene, Transform? parent, List<Assignment> assignments)
    {
        if (node.template is not null)
        {
            var placed = BuildTemplate(node.template, scene, parent);
            placed.name = node.name;
            // The placing node decides over the template's root. When the document gives no
            // "active", the parser has already put the root's own value into the node.
            if (!node.active) placed.activeSelfFlag = false;
            else placed.activeSelfFlag = node.active;
            ApplyCommon(node, placed);
            return placed;
        }

        var so = SceneObject.CreateForBatch(node.name, scene, node.active, node.rect is not null);
        if (parent is not null) so.transform.AttachWhileBuilding(parent);
        ApplyCommon(node, so);
        foreach (var c in node.components)
        {
            var component = (Behaviour)Activator.CreateInstance(c.type)!;
            component.sceneObject = so;
            so.components.Add(component);
            _host.lifecycle.ComponentAdded(component);
            // Only queued here: the value may refer to an object that does not exist yet.
            foreach (var (member, value) in c.fields) assignments.Add(new Assignment(component, member, value));
        }
        // Children add to the same queue, so the whole document is resolved in one go. Their
        // return value is not needed, as each links itself to the parent.
        foreach (var child in node.children) BuildNode(child, scene, so.transform, assignments);
        return so;
    }

    /// <summary>
    /// Anything the node leaves null is not touched, so a placed template keeps its own tag, layer
    /// or transform there.
    /// </summary>
    private static void ApplyCommon(ObjectNode node, SceneObject so)
    {
        if (node.tag is not null) so.tag = node.tag;
        if (node.layer is int layer) so.layer = layer;
        if (node.transform is { } t)
        {
            so.transform.localPosition = t.position;
            so.transform.localRotation = t.rotation;
            so.transform.localScale = t.scale;
        }
        // The kind of transform was fixed when the object was created, so rect values apply only
        // where that made a RectTransform.
        if (node.rect is { } r && so.transform is RectTransform rt)
        {
            rt.anchorMin = r.anchorMin;
            rt.anchorMax = r.anchorMax;
            rt.pivot = r.pivot;
            rt.anchoredPosition = r.anchoredPosition;
            rt.sizeDelta = r.size;
            rt.localRotation = r.rotation;
            rt.localScale = r.scale;
        }
    }

    private static void Assign(List<Assignment> assignments, ResolveScope scope)
    {
        foreach (var a in assignments)
        {
            // A field that cannot be set is logged and the others still get their values.
            // Reflection wraps an exception thrown by a setter, hence the inner message; other
            // exception types end the build.
            try { a.member.Set(a.target, a.value.Get(scope)); }
            catch (Exception e) when (e is ArgumentException or System.Reflection.TargetInvocationException)
            {
                PlatformLog.LogError($"Field '{a.member.name}' of {a.target} could not be set: {(e.InnerException ?? e).Message}");
            }
        }
    }
}
