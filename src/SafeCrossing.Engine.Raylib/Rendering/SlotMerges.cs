using System.Numerics;
using SafeCrossing.Engine.Rendering;

namespace SafeCrossing.Engine.Raylib.Rendering;

/// <summary>
/// A moving mesh of several opaque slots drawn as one: the slots that share a texture and
/// sidedness merged into one range, each slot's colour and glow baked into its vertices, made
/// once per mesh and set of materials and shared by every renderer that draws that pair (a car
/// of one paint, a tree, a head). Renderers with materials of their own (about to change) stay
/// on the per-slot path; transparent slots too, since they are sorted one by one.
/// </summary>
internal sealed class SlotMerges : IDisposable
{
    private readonly Dictionary<MeshRenderer, Seen> _byRenderer = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Recipe, Merged> _merged = new(RecipeComparer.Instance);
    private readonly List<MeshRenderer> _dropRenderers = [];
    private readonly List<Recipe> _dropMerged = [];

    /// <summary>How many times a renderer's mesh or materials may change and still be merged anew.</summary>
    public const int MostRemakes = 2;

    public long Frame { get; set; }

    public int Count => _merged.Count;

    /// <summary>One drawn range of a merged mesh: the slots of one texture and sidedness.</summary>
    public readonly record struct Group(Texture? Texture, bool DoubleSided, int Triangles);

    public sealed class Merged(GpuMesh mesh, Group[] groups, bool[] mergedSlots)
    {
        public GpuMesh Mesh { get; } = mesh;
        public Group[] Groups { get; } = groups;

        /// <summary>Which of the mesh's slots the merged ranges hold (the others are transparent).</summary>
        public bool[] MergedSlots { get; } = mergedSlots;

        public long LastUsedFrame { get; set; }
    }

    /// <summary>The merged mesh <paramref name="renderer"/> draws with now, or null when it is drawn slot by slot.</summary>
    public Merged? Of(MeshRenderer renderer, Mesh mesh, int slots)
    {
        if (slots < 2 || renderer.HasOwnMaterials) return null;
        if (_byRenderer.TryGetValue(renderer, out var seen))
        {
            seen.LastSeenFrame = Frame;
            if (seen.Changing) return null;
            if (seen.Matches(renderer, mesh, slots))
            {
                if (seen.Result is { } still) still.LastUsedFrame = Frame;
                return seen.Result;
            }
            // Painted once after it was first seen (a random colour chosen as it starts) is merged
            // again; changing more often (a shared material animated), merging it each time is waste.
            if (seen.Remakes >= MostRemakes)
            {
                seen.Changing = true;
                return null;
            }
        }
        var remakes = seen is null ? 0 : seen.Remakes + 1;
        seen = new Seen(renderer, mesh, slots) { LastSeenFrame = Frame, Remakes = remakes };
        seen.Result = Merge(seen.Recipe, mesh, slots);
        _byRenderer[renderer] = seen;
        return seen.Result;
    }

    private Merged? Merge(Recipe recipe, Mesh mesh, int slots)
    {
        if (_merged.TryGetValue(recipe, out var found))
        {
            found.LastUsedFrame = Frame;
            return found;
        }
        var opaque = new bool[slots];
        var opaqueCount = 0;
        for (var s = 0; s < slots; s++)
        {
            opaque[s] = !recipe.Materials[s].Transparent && mesh.SubMeshes[s].IndexCount > 0;
            if (opaque[s]) opaqueCount++;
        }
        // One opaque slot gains nothing by merging, and would lose instancing across paints.
        if (opaqueCount < 2) return null;

        var vertices = new List<GpuVertex>();
        var groups = new List<Group>();
        var ranges = new List<(int Start, int Count)>();
        var done = new bool[slots];
        for (var s = 0; s < slots; s++)
        {
            if (!opaque[s] || done[s]) continue;
            var first = recipe.Materials[s];
            var start = vertices.Count;
            for (var t = s; t < slots; t++)
            {
                var m = recipe.Materials[t];
                if (!opaque[t] || done[t] || !ReferenceEquals(m.Texture, first.Texture) || m.DoubleSided != first.DoubleSided) continue;
                StaticBatches.AppendSlot(vertices, mesh, t, Matrix4x4.Identity, m);
                done[t] = true;
            }
            ranges.Add((start, vertices.Count - start));
            groups.Add(new Group(first.Texture, first.DoubleSided, (vertices.Count - start) / 3));
        }
        var gpu = GpuMesh.Upload(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(vertices), [.. ranges]);
        var merged = new Merged(gpu, [.. groups], opaque) { LastUsedFrame = Frame };
        _merged[recipe] = merged;
        return merged;
    }

    /// <summary>Forgets renderers and frees merged meshes not drawn for a while (a level left behind).</summary>
    public void ReleaseUnused(int afterFrames)
    {
        foreach (var (renderer, seen) in _byRenderer)
        {
            if (Frame - seen.LastSeenFrame > afterFrames) _dropRenderers.Add(renderer);
        }
        foreach (var r in _dropRenderers) _byRenderer.Remove(r);
        _dropRenderers.Clear();
        foreach (var (recipe, merged) in _merged)
        {
            if (Frame - merged.LastUsedFrame > afterFrames) _dropMerged.Add(recipe);
        }
        foreach (var recipe in _dropMerged)
        {
            _merged[recipe].Mesh.Dispose();
            _merged.Remove(recipe);
        }
        _dropMerged.Clear();
    }

    public void Dispose()
    {
        foreach (var m in _merged.Values) m.Mesh.Dispose();
        _merged.Clear();
        _byRenderer.Clear();
    }

    /// <summary>What a merged mesh is made of: the mesh and each slot's material as it was (its version).</summary>
    private sealed class Recipe(Mesh mesh, Material[] materials, int[] versions)
    {
        public Mesh Mesh { get; } = mesh;
        public Material[] Materials { get; } = materials;
        public int[] Versions { get; } = versions;
    }

    private sealed class RecipeComparer : IEqualityComparer<Recipe>
    {
        public static readonly RecipeComparer Instance = new();

        public bool Equals(Recipe? a, Recipe? b)
        {
            if (ReferenceEquals(a, b)) return true;
            if (a is null || b is null || !ReferenceEquals(a.Mesh, b.Mesh) || a.Materials.Length != b.Materials.Length) return false;
            for (var i = 0; i < a.Materials.Length; i++)
            {
                if (!ReferenceEquals(a.Materials[i], b.Materials[i]) || a.Versions[i] != b.Versions[i]) return false;
            }
            return true;
        }

        public int GetHashCode(Recipe r)
        {
            var hash = new HashCode();
            hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Mesh));
            for (var i = 0; i < r.Materials.Length; i++)
            {
                hash.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r.Materials[i]));
                hash.Add(r.Versions[i]);
            }
            return hash.ToHashCode();
        }
    }

    /// <summary>A renderer's recipe when last looked at, checked cheaply each frame.</summary>
    private sealed class Seen
    {
        public Seen(MeshRenderer renderer, Mesh mesh, int slots)
        {
            var materials = new Material[slots];
            var versions = new int[slots];
            for (var s = 0; s < slots; s++)
            {
                materials[s] = renderer.GetDrawnMaterial(s);
                versions[s] = materials[s].Version;
            }
            Recipe = new Recipe(mesh, materials, versions);
        }

        public Recipe Recipe { get; }

        public Merged? Result { get; set; }

        public long LastSeenFrame { get; set; }

        /// <summary>Its recipe changed too often: drawn slot by slot from now on.</summary>
        public bool Changing { get; set; }

        /// <summary>How many times its recipe changed and it was merged anew.</summary>
        public int Remakes { get; init; }

        public bool Matches(MeshRenderer renderer, Mesh mesh, int slots)
        {
            if (!ReferenceEquals(Recipe.Mesh, mesh) || Recipe.Materials.Length != slots) return false;
            for (var s = 0; s < slots; s++)
            {
                var m = renderer.GetDrawnMaterial(s);
                if (!ReferenceEquals(m, Recipe.Materials[s]) || m.Version != Recipe.Versions[s]) return false;
            }
            return true;
        }
    }
}
