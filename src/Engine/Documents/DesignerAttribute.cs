namespace Engine;

/// <summary>Marks a non-public field whose value a designer sets in scene documents and templates.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerAttribute : Attribute
{
}
