using CustomCode;
using Engine;

namespace Studio.RemoteConfig;

/// <summary>
/// Placed in the start-up scene: fetches the remote configuration once start-up has finished (the request mode
/// needs the build file), so every later scene can read its parameters. Nothing else starts the fetch.
/// </summary>
public sealed class RemoteConfigAtStartup : Behaviour
{
    protected override void Awake() => CustomResourcesManager.isInitPlugin(GCCconfigsHandler.GCCConfigs);
}
