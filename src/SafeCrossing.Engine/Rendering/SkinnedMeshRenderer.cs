namespace SafeCrossing.Engine.Rendering;

/// <summary>
/// The renderer of a character. Characters are rigid low-poly parts moved by their animated
/// child objects, so this draws like any mesh renderer with several slots.
/// </summary>
public class SkinnedMeshRenderer : MeshRenderer
{
}
