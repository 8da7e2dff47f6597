/*
 * Checks everything it needs before it creates anything: the name list, the template and the
 * parent object are looked up in turn, and the first one missing logs an error and ends the call
 * with the scene unchanged. An empty name list passes these checks and creates no items.
 */
using System.Numerics;
using Engine;

namespace KissGame.Shell;

/// <summary>Lays out one item per scene name of the <see cref="ReadSceneNames"/> beside it, scattered under the object "Scenes".</summary>
public sealed class SceneConstructor : Behaviour
{
    public const string ELEMENT_TEMPLATE = "ConstructSceneElement";
    public const string PARENT_NAME = "Scenes";

    public void CreateScenesList()
    {
        var names = GetComponent<ReadSceneNames>();
        if (names is null)
        {
            PlatformLog.LogError($"SceneConstructor on '{sceneObject.path}' needs a ReadSceneNames on the same object.");
            return;
        }
        var template = Resources.Load<Template>(ELEMENT_TEMPLATE);
        if (template is null)
        {
            PlatformLog.LogError($"SceneConstructor: the template \"{ELEMENT_TEMPLATE}\" is missing.");
            return;
        }
        var parent = SceneObject.Find(PARENT_NAME);
        if (parent is null)
        {
            PlatformLog.LogError($"SceneConstructor: there is no object named \"{PARENT_NAME}\" to hold the scene list.");
            return;
        }
        foreach (var sceneName in names.scenes)
        {
            var item = Instantiate(template, parent.transform);
            // Next excludes its upper bound, so x and y are whole numbers from -500 to 499,
            // measured from the parent.
            item.transform.localPosition = new Vector3(Random.Shared.Next(-500, 500), Random.Shared.Next(-500, 500), 0);
            item.name = sceneName;
            // Inactive children are searched too, so a label hidden in the template still gets its
            // text; without one, only the item's object name carries the scene name.
            var label = item.GetComponentInChildren<Label>(includeInactive: true);
            if (label is not null) label.text = sceneName;
            item.transform.localScale = Vector3.One;
        }
    }
}
