using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Makes images a resource kind as soon as the engine is loaded, before any document names a sprite.</summary>
internal static class SpriteResources
{
    // A document's Sprite field is recognised by its registered loader, and the first document can be read
    // before any rendering type is touched, so the registration cannot wait for a static constructor.
#pragma warning disable CA2255 // this library is the engine of its own app, not a general-purpose package
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => ResourceLoaders.Register<Sprite>(Sprite.Load);
}
