/*
 * Parses the JSON text of scenes and templates into ObjectNode trees and validates it on the way.
 * ParseScene and ParseTemplate lead to ReadScene and ReadTemplate, which open the JSON, walk it
 * with the recursive ParseObject, run CheckReferences and throw if a problem was recorded. The
 * ParseContext is shared by all steps and gathers problems, object paths, references and the names
 * of templates being loaded. References are checked last, because a field may name an object
 * further down the document. Most faults are recorded and parsing goes on, so one run can report
 * many.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads scene documents and templates. Every problem found is collected (file, object path, field,
/// what was expected); a document with any problem is refused as a whole by a DocumentException.
/// Safe on worker threads: it creates no scene objects.
/// </summary>
internal static class DocumentParser
{
    /// <summary>
    /// Each generation of children uses two levels of depth, one for the list and one for the
    /// object, so 256 allows trees of somewhat over a hundred generations. Going deeper is reported
    /// as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 };
    /// <summary>
    /// Matched with case, so "Name" is an unexpected key. A new key must be added here as well as
    /// read in ParseObject.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal) { "name", "tag", "layer", "active", "transform", "rect", "components", "children", "template" };

    /// <summary>A scene: {"objects": [ ...objects ]}.</summary>
    public static List<ObjectNode> ParseScene(string text, ParseContext ctx)
    {
        // The exception can come from any text read during the walk, long after the JSON itself
        // was accepted, so the catch encloses the whole read.
        try { return ReadScene(text, ctx); }
        catch (InvalidOperationException e) { throw Unreadable(ctx, e); }
    }

    /// <summary>A template: one object at the top of the document.</summary>
    public static ObjectNode ParseTemplate(string text, ParseContext ctx)
    {
        try { return ReadTemplate(text, ctx); }
        catch (InvalidOperationException e) { throw Unreadable(ctx, e); }
    }

    // A text escape naming half of a character pair ("\uD800" alone) parses as JSON, then cannot be read as text.
    private static DocumentException Unreadable(ParseContext ctx, InvalidOperationException e)
    {
        // The path is left empty because the exception does not tell which object was being read.
        // Problems recorded before it are reported along with it.
        ctx.Problem("", null, $"a text cannot be read ({e.Message.TrimEnd('.')}); write the character itself or both halves of its pair");
        return new DocumentException(ctx.file, ctx.problems);
    }

    private static List<ObjectNode> ReadScene(string text, ParseContext ctx)
    {
        var roots = new List<ObjectNode>();
        // The elements are valid only until the document is disposed, so whatever goes into the
        // nodes must be converted values, not JsonElements.
        using (var doc = ReadJson(text, ctx))
        {
            // ReadJson has already recorded why, and without a document there is nothing more to
            // check.
            if (doc is null) throw new DocumentException(ctx.file, ctx.problems);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                ctx.Problem("", null, "a scene document is an object with an \"objects\" list");
                throw new DocumentException(ctx.file, ctx.problems);
            }
            foreach (var p in root.EnumerateObject())
                if (p.Name != "objects") ctx.Problem("", null, $"unexpected key \"{p.Name}\" (a scene document has only \"objects\")");
            // Counts root objects only: with four of them the progress goes 0.25, 0.5, 0.75, 1,
            // however many children each has. An empty list leaves the progress untouched.
            int total = System.Math.Max(1, objects.GetArrayLength()), done = 0;
            foreach (var o in objects.EnumerateArray())
            {
                var node = ParseObject(o, "", ctx);
                if (node is not null) roots.Add(node);
                if (ctx.progress is not null) ctx.progress.value = (float)++done / total;
            }
        }
        // Must follow the loop, when the paths of all roots are known.
        CheckReferences(ctx);
        if (ctx.problems.Count > 0) throw new DocumentException(ctx.file, ctx.problems);
        return roots;
    }

    private static ObjectNode ReadTemplate(string text, ParseContext ctx)
    {
        ObjectNode? node = null;
        using (var doc = ReadJson(text, ctx))
        {
            if (doc is null) throw new DocumentException(ctx.file, ctx.problems);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) ctx.Problem("", null, "a template is one object with a \"name\"");
            else node = ParseObject(doc.RootElement, "", ctx);
        }
        // A template's references are checked against its own paths alone, so it cannot refer to
        // objects of the document that places it.
        CheckReferences(ctx);
        if (ctx.problems.Count > 0 || node is null) throw new DocumentException(ctx.file, ctx.problems);
        return node;
    }

    /// <summary>
    /// Returns null after recording the problem; the callers then throw with it.
    /// </summary>
    private static JsonDocument? ReadJson(string text, ParseContext ctx)
    {
        try { return JsonDocument.Parse(text, JsonOptions); }
        catch (JsonException e)
        {
            ctx.Problem("", null, $"not valid JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Gives null only when the element is not a JSON object. Other faults still yield a node, so
    /// the rest of the object is checked too; the recorded problem keeps that node from being used.
    /// </summary>
    private static ObjectNode? ParseObject(JsonElement e, string parentPath, ParseContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            ctx.Problem(parentPath, null, $"expected an object, found {ValueConverter.Describe(e)}");
            return null;
        }
        // A name that is not a text counts as missing, so it can still be taken from the template
        // below.
        string? name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        Template? template = null;
        if (e.TryGetProperty("template", out var t))
        {
            template = LoadTemplate(t, parentPath, ctx);
            name ??= template?.root.name;
        }
        // The slash separates the steps of a path, so a name containing one could not be found by
        // ResolveScope.
        if (string.IsNullOrEmpty(name) || name.Contains('/', StringComparison.Ordinal))
        {
            ctx.Problem(parentPath, "name", "every object needs a \"name\" without '/'");
            // Lets parsing go on, so problems further down still get a path.
            name = "?";
        }
        // A root's path is its bare name; "Icon" under "Canvas/Panel" becomes "Canvas/Panel/Icon".
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        var node = new ObjectNode { name = name, path = path, template = template };

        foreach (var p in e.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name)) ctx.Problem(path, null, $"unexpected key \"{p.Name}\" (an object has {string.Join(", ", ObjectKeys)})");
        }
        if (e.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) node.tag = tag.GetString();
            else ctx.Problem(path, "tag", $"expected a text, found {ValueConverter.Describe(tag)}");
        }
        if (e.TryGetProperty("layer", out var layer))
        {
            // Accepts 0 and 31; refuses -1, 32 and 1.5, the last because it does not read as an
            // integer.
            if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var l) && l is >= 0 and < 32) node.layer = l;
            else ctx.Problem(path, "layer", $"expected a whole number 0..31, found {ValueConverter.Describe(layer)}");
        }
        // Without the key, a placed template takes the value of its own root and a plain object
        // stays active.
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) node.active = active.GetBoolean();
            else ctx.Problem(path, "active", $"expected true or false, found {ValueConverter.Describe(active)}");
        }
        else if (template is not null) node.active = template.root.active;

        bool hasTransform = e.TryGetProperty("transform", out var tr);
        bool hasRect = e.TryGetProperty("rect", out var rc);
        if (hasTransform && hasRect) ctx.Problem(path, null, "an object has either \"transform\" or \"rect\", not both");
        if (hasTransform) node.transform = ParseTransform(tr, path, ctx);
        if (hasRect) node.rect = ParseRect(rc, path, ctx);

        if (template is not null)
        {
            // The mere presence of a key counts, so even an empty list is refused. The loader
            // relies on this: it ignores components and children of a node that places a template.
            if (e.TryGetProperty("components", out _) || e.TryGetProperty("children", out _))
                ctx.Problem(path, null, "an object placing a template takes only name, tag, layer, active and transform or rect");
            AddTemplatePaths(template.root, path, ctx);
            return node;
        }

        var types = new List<Type>();
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) ctx.Problem(path, "components", "expected a list of components");
            else
                foreach (var c in comps.EnumerateArray())
                {
                    var cn = ParseComponent(c, path, ctx);
                    if (cn is null) continue;
                    node.components.Add(cn);
                    types.Add(cn.type);
                }
        }
        // Two siblings of the same name register the same path twice. That is no problem by
        // itself; CheckReferences objects only when a reference uses the path.
        ctx.AddPath(path, types);

        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) ctx.Problem(path, "children", "expected a list of objects");
            else
                foreach (var c in children.EnumerateArray())
                {
                    var child = ParseObject(c, path, ctx);
                    if (child is not null) node.children.Add(child);
                }
        }
        return node;
    }

    private static Template? LoadTemplate(JsonElement t, string parentPath, ParseContext ctx)
    {
        if (t.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(t.GetString()))
        {
            ctx.Problem(parentPath, "template", "expected the name of a template resource");
            return null;
        }
        var name = t.GetString()!;
        // A name already in the chain is still being loaded, so loading it again would never end.
        if (!ctx.templateChain.Add(name))
        {
            ctx.Problem(parentPath, "template", $"template \"{name}\" places itself");
            return null;
        }
        // The name leaves the chain when loading ends, even by an exception, so the same template
        // can be placed again by a sibling.
        try
        {
            var template = ctx.resources.Load(typeof(Template), name) as Template;
            // Exists tells a template that is there but failed to load from one that is not there
            // at all.
            if (template is null) ctx.Problem(parentPath, "template", ctx.resources.Exists(name) ? $"template \"{name}\" could not be loaded (see the error above)" : $"no template named \"{name}\"");
            return template;
        }
        finally { ctx.templateChain.Remove(name); }
    }

    // Paths into a placed template can be referenced by the document that places it.
    private static void AddTemplatePaths(ObjectNode templateNode, string path, ParseContext ctx)
    {
        // A root that itself places a template has no components or children of its own. The inner
        // template's objects take its place under the same path.
        if (templateNode.template is not null)
        {
            AddTemplatePaths(templateNode.template.root, path, ctx);
            return;
        }
        ctx.AddPath(path, templateNode.components.Select(c => c.type).ToList());
        // Built from the child's name, not its stored path, which starts at the template's own
        // root: "Panel/Icon" in a template placed as "Left" is registered as "Left/Icon".
        foreach (var child in templateNode.children) AddTemplatePaths(child, path + "/" + child.name, ctx);
    }

    /// <summary>
    /// Gives null only when the type cannot be determined. A faulty field is recorded and left out,
    /// and the remaining ones are still checked.
    /// </summary>
    private static ComponentNode? ParseComponent(JsonElement c, string path, ParseContext ctx)
    {
        if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            ctx.Problem(path, null, "a component is an object with a \"type\"");
            return null;
        }
        // When no type is returned the registry always gives a reason, which is used as the
        // problem text.
        var type = ComponentRegistry.Shared.Find(typeName.GetString()!, out var why);
        if (type is null)
        {
            ctx.Problem(path, null, why!);
            return null;
        }
        var node = new ComponentNode { type = type };
        // The cloner uses the same member table, so the fields a document can set are those a
        // clone copies.
        var members = MemberSetter.For(type);
        foreach (var p in c.EnumerateObject())
        {
            if (p.Name == "type") continue;
            if (!members.TryGetValue(p.Name, out var member))
            {
                ctx.Problem(path, $"{type.Name}.{p.Name}", $"{type.Name} has no designer-set field '{p.Name}'");
                continue;
            }
            var value = ValueConverter.Convert(p.Value, member.type, ctx, path, $"{type.Name}.{p.Name}");
            // With no value nothing is queued, and the field would keep what the constructor gave
            // it.
            if (value is not null) node.fields.Add((member, value));
        }
        return node;
    }

    /// <summary>
    /// A key left out takes its default, and the loader applies all three values together. So
    /// {"rotation": 90} on a placed template also sets its position to zero and its scale to one.
    /// </summary>
    private static TransformSpec? ParseTransform(JsonElement e, string path, ParseContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) { ctx.Problem(path, "transform", "expected {\"position\", \"rotation\", \"scale\"}"); return null; }
        Vector3 pos = default, scale = Vector3.One;
        float rot = 0;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "position":
                    if (ValueConverter.ReadFloats(p.Value, 2, 3, out var v)) pos = new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0);
                    else ctx.Problem(path, "transform.position", $"expected [x, y] or [x, y, z], found {ValueConverter.Describe(p.Value)}");
                    break;
                case "rotation":
                    if (p.Value.ValueKind == JsonValueKind.Number) rot = p.Value.GetSingle();
                    else ctx.Problem(path, "transform.rotation", $"expected degrees, found {ValueConverter.Describe(p.Value)}");
                    break;
                case "scale":
                    // A single number scales x and y only: 2 gives (2, 2, 1), and [2, 3] gives (2,
                    // 3, 1).
                    if (p.Value.ValueKind == JsonValueKind.Number) { var s = p.Value.GetSingle(); scale = new Vector3(s, s, 1); }
                    else if (ValueConverter.ReadFloats(p.Value, 2, 3, out var sv)) scale = new Vector3(sv[0], sv[1], sv.Length > 2 ? sv[2] : 1);
                    else ctx.Problem(path, "transform.scale", $"expected a number or [x, y], found {ValueConverter.Describe(p.Value)}");
                    break;
                default:
                    ctx.Problem(path, $"transform.{p.Name}", "unexpected key (a transform has position, rotation, scale)");
                    break;
            }
        }
        return new TransformSpec(pos, rot, scale);
    }

    private static RectSpec? ParseRect(JsonElement e, string path, ParseContext ctx)
    {
        if (e.ValueKind != JsonValueKind.Object) { ctx.Problem(path, "rect", "expected {\"anchorMin\", \"anchorMax\", \"pivot\", \"position\", \"size\"}"); return null; }
        // An empty rect is 100 by 100, with its anchors and pivot in the middle.
        Vector2 aMin = new(0.5f), aMax = new(0.5f), pivot = new(0.5f), pos = default, size = new(100, 100);
        float rot = 0;
        Vector3 scale = Vector3.One;
        foreach (var p in e.EnumerateObject())
        {
            // Rotation and scale are handled first because they may be single numbers; the keys
            // after them all take exactly two.
            if (p.Name == "rotation")
            {
                if (p.Value.ValueKind == JsonValueKind.Number) rot = p.Value.GetSingle();
                else ctx.Problem(path, "rect.rotation", "expected degrees");
                continue;
            }
            if (p.Name == "scale")
            {
                if (p.Value.ValueKind == JsonValueKind.Number) { var s = p.Value.GetSingle(); scale = new Vector3(s, s, 1); }
                else if (ValueConverter.ReadFloats(p.Value, 2, 3, out var sv)) scale = new Vector3(sv[0], sv[1], sv.Length > 2 ? sv[2] : 1);
                else ctx.Problem(path, "rect.scale", "expected a number or [x, y]");
                continue;
            }
            if (!ValueConverter.ReadFloats(p.Value, 2, 2, out var v))
            {
                ctx.Problem(path, $"rect.{p.Name}", $"expected [x, y], found {ValueConverter.Describe(p.Value)}");
                continue;
            }
            var vec = new Vector2(v[0], v[1]);
            switch (p.Name)
            {
                case "anchorMin": aMin = vec; break;
                case "anchorMax": aMax = vec; break;
                // Keys apply in document order. "anchors" [0, 0] followed by "anchorMax" [1, 1]
                // gives 0 and 1, while the reverse order leaves both at 0.
                case "anchors": aMin = aMax = vec; break;
                case "pivot": pivot = vec; break;
                case "position": pos = vec; break;
                case "size": size = vec; break;
                default: ctx.Problem(path, $"rect.{p.Name}", "unexpected key (a rect has anchorMin, anchorMax, anchors, pivot, position, size, rotation, scale)"); break;
            }
        }
        return new RectSpec(aMin, aMax, pivot, pos, size, rot, scale);
    }

    /// <summary>
    /// Needs the complete path table, so it runs after the walk. Each problem is recorded at the
    /// object holding the reference, not at its target.
    /// </summary>
    private static void CheckReferences(ParseContext ctx)
    {
        foreach (var r in ctx.references)
        {
            if (!ctx.paths.TryGetValue(r.targetPath, out var found))
            {
                ctx.Problem(r.objectPath, r.field, $"no object at path \"{r.targetPath}\" in this document");
                continue;
            }
            // ResolveScope.Find would take the first match when building, so an ambiguous path has
            // to be refused here.
            if (found.Count > 1)
            {
                ctx.Problem(r.objectPath, r.field, $"the path \"{r.targetPath}\" names {found.Count} objects; give them different names");
                continue;
            }
            // A derived component satisfies a reference to its base type. With no required
            // component, any object at the path will do.
            if (r.requiredComponent is not null && !found[0].Any(t => r.requiredComponent.IsAssignableFrom(t)))
                ctx.Problem(r.objectPath, r.field, $"\"{r.targetPath}\" has no {r.requiredComponent.Name} component");
        }
    }
}
