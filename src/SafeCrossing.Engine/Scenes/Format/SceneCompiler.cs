/*
 * Turns the parsed JSON of a scene or prefab file into a tree of ObjectPlan. CompileScene and
 * CompilePrefab read the file through ReadFile, give it its own FileScope and pass its entries to
 * CompileEntry, which recurses through ApplyObject for children and through CompilePrefab for
 * prefab uses. References are queued in the scope while the tree grows, so ResolveAll has to run
 * after the roots are in place. Many faults are reported and then stepped over, so a returned plan
 * may be incomplete and the caller must check Diagnostics for errors before building it. The
 * parsed files and the chain of open prefabs are shared by all calls on one instance.
 */
using System.Reflection;
using SafeCrossing.Engine.Content;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Scenes.Format;

/// <summary>
/// Reads scene and prefab files into checked plans. Prefab uses are expanded in place, each
/// use a fresh copy with its overrides applied, so a plan holds everything a build needs and
/// a build cannot fail on the file. Every fault found goes to <see cref="Diagnostics"/>.
/// </summary>
internal sealed class SceneCompiler
{
    /// <summary>
    /// Also the keys of an object override, which is why "repeat", "prefab" and "overrides" are
    /// kept out of this list and added in the two below.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "tag", "layer", "active", "transform", "components", "children"];
    private static readonly string[] EntryKeys = [.. ObjectKeys, "repeat"];
    private static readonly string[] PrefabUseKeys = [.. EntryKeys, "prefab", "overrides"];
    private static readonly string[] RepeatKeys = ["count", "step", "first"];
    /// <summary>
    /// Applies to one "repeat" at a time. Nested repeats multiply: a count of 10 on a child inside
    /// an entry with a count of 10 gives 100 child plans.
    /// </summary>
    private const int MostCopies = 1000;
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];

    private readonly ContentLibrary _content;
    private readonly ComponentTypeRegistry _types;
    private readonly ValueConverter _values;
    /// <summary>
    /// The prefabs being compiled at this moment, outermost first, used as a stack by CompilePrefab
    /// to detect a cycle.
    /// </summary>
    private readonly List<string> _prefabChain = [];
    /// <summary>
    /// Source trees by content path, compared case-sensitively. A null value records a file that
    /// could not be read, so later uses of it fail without reading or reporting it again. Plans are
    /// not cached here, because overrides change them.
    /// </summary>
    private readonly Dictionary<string, SourceNode?> _files = new(StringComparer.Ordinal);

    /// <summary>
    /// The converter gets the same Diagnostics object, so faults it reports count in the total that
    /// ReadRepeat compares.
    /// </summary>
    public SceneCompiler(GameEngine engine)
    {
        _content = engine.Content;
        _types = engine.Scenes.ComponentTypes;
        Diagnostics = new SceneDiagnostics();
        _values = new ValueConverter(_content, Diagnostics);
    }

    public SceneDiagnostics Diagnostics { get; }

    /// <summary>A scene file: { "objects": [ ...root objects... ] }.</summary>
    public List<ObjectPlan>? CompileScene(string contentPath)
    {
        // Null is returned when the file has no usable "objects" array. A faulty entry inside the
        // array is left out or kept in part, and the list still comes back.
        var top = ReadFile(contentPath, usedAt: null);
        if (top is null) return null;
        if (top.Kind != SourceKind.Object)
        {
            Diagnostics.Error(top, $"a scene file holds an object {{ \"objects\": [...] }}, found {top.Describe()}");
            return null;
        }
        CheckKeys(top, ["objects"], "a scene file");
        var objects = top.Property("objects");
        if (objects is null || objects.Value.Kind != SourceKind.Array)
        {
            // Points at the wrong value when "objects" is present, and at the whole file object
            // when it is missing.
            Diagnostics.Error(objects?.Value ?? top, "a scene file needs \"objects\": an array of the root objects");
            return null;
        }
        var scope = new FileScope(contentPath, isPrefab: false, Diagnostics);
        // A repeated entry adds several roots. Prefab uses inside an entry resolve their
        // references in a scope of their own during this loop; the scene's own references wait for
        // ResolveAll, since they may name a root further down.
        foreach (var entry in objects.Value.Items) scope.Roots.AddRange(CompileEntries(entry, parent: null, scope));
        scope.ResolveAll();
        return scope.Roots;
    }

    /// <summary>A prefab file: one root object. A prefab that includes itself, even through others, is an error.</summary>
    public ObjectPlan? CompilePrefab(string contentPath, SourceNode? usedAt)
    {
        if (_prefabChain.Contains(contentPath))
        {
            // SkipWhile drops the prefabs that lead to the cycle but are not in it. With a chain
            // of X, A, B and a use of A, the message shows "A -> B -> A".
            var chain = string.Join(" -> ", _prefabChain.SkipWhile(p => p != contentPath).Append(contentPath));
            Report(usedAt, contentPath, $"the prefab '{contentPath}' includes itself: {chain}");
            return null;
        }
        var top = ReadFile(contentPath, usedAt);
        if (top is null) return null;
        if (top.Kind != SourceKind.Object)
        {
            Diagnostics.Error(top, $"a prefab file holds one object {{ \"name\": ..., \"components\": [...] }}, found {top.Describe()}");
            return null;
        }
        // Pushed for the time this prefab is compiled and popped in the finally block, on failure
        // too. Two uses side by side are therefore allowed, and just a use nested in itself is
        // seen as a cycle.
        _prefabChain.Add(contentPath);
        try
        {
            var scope = new FileScope(contentPath, isPrefab: true, Diagnostics);
            // CompileEntry accepts "repeat" as a known key and does not act on it, so without this
            // check a repeat at the top of a prefab would be ignored in silence.
            if (top.Property("repeat") is { } repeat)
            {
                Diagnostics.Error(repeat, "a prefab file holds one object; \"repeat\" belongs to the prefab's use");
            }
            var root = CompileEntry(top, parent: null, scope);
            if (root is null) return null;
            // Must come before ResolveAll, because FileScope.Find takes Roots[0] as the start of a
            // prefab's paths.
            scope.Roots.Add(root);
            // References are bound to plan objects here, before the using file applies its name
            // and overrides. A use that renames the instance or a child therefore does not break
            // references inside the prefab.
            scope.ResolveAll();
            return root;
        }
        finally
        {
            _prefabChain.RemoveAt(_prefabChain.Count - 1);
        }
    }

    private SourceNode? ReadFile(string contentPath, SourceNode? usedAt)
    {
        // A hit may be null, meaning that the file failed earlier and its fault is already
        // reported.
        if (_files.TryGetValue(contentPath, out var cached)) return cached;
        SourceNode? top = null;
        var full = _content.ResolvePath(contentPath);
        if (full is null)
        {
            Report(usedAt, contentPath, $"'{contentPath}' is not a path inside the content folder");
        }
        else if (!File.Exists(full))
        {
            Report(usedAt, contentPath, $"'{contentPath}' does not exist");
        }
        else
        {
            var parseErrors = new List<SourceError>();
            try
            {
                top = SourceReader.Parse(contentPath, ContentFile.ReadBytes(full, ContentFile.MaxTextBytes), parseErrors);
                // Parse errors carry their own position in the file being read, so they are not
                // placed at the use as the other faults here are. The tree that Parse returned is
                // kept even when there are errors.
                foreach (var e in parseErrors) Diagnostics.Error(e.File, e.Line, e.Column, e.Message);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Report(usedAt, contentPath, $"'{contentPath}' cannot be read: {ex.Message}");
            }
        }
        _files[contentPath] = top;
        return top;
    }

    /// <summary>
    /// A file asked for directly has no node that uses it, so the message names just the file. For
    /// a prefab use, the message points at the "prefab" value in the using file.
    /// </summary>
    private void Report(SourceNode? at, string file, string message)
    {
        if (at is null) Diagnostics.Error(file, message);
        else Diagnostics.Error(at, message);
    }

    /// <summary>
    /// An entry of "objects" or "children": one object, or with "repeat" its copies, each named
    /// after the entry with its number and each a step further from the one before.
    /// </summary>
    private List<ObjectPlan> CompileEntries(SourceNode entry, ObjectPlan? parent, FileScope scope)
    {
        // An entry that is not an object also takes this branch, so that CompileEntry reports it.
        if (entry.Kind != SourceKind.Object || entry.Property("repeat") is not { } repeat)
        {
            return CompileEntry(entry, parent, scope) is { } one ? [one] : [];
        }
        if (ReadRepeat(repeat.Value) is not var (count, first, step)) return [];
        var copies = new List<ObjectPlan>(count);
        for (var i = 0; i < count; i++)
        {
            // The source is compiled anew for each copy, which gives the copies separate plans and
            // separately queued references. A null result would come back for the next copy too,
            // so the loop stops instead of repeating the fault.
            var copy = CompileEntry(entry, parent, scope);
            if (copy is null) break;
            // With the name "Lamp", first 3 and count 2, the copies are "Lamp3" and "Lamp4". The
            // number is added before the scope resolves references, so paths must use the numbered
            // name, while faults reported during CompileEntry show the name without it.
            copy.Name += (first + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // The step is added to the position from the entry or its prefab. It depends on i and
            // not on first: with a step of [0, 0, 40] the copies move by 0, 40 and 80 along z,
            // whatever number they start at.
            copy.Position += step * i;
            copies.Add(copy);
        }
        return copies;
    }

    /// <summary>"repeat": { "count": 8, "step": [0, 0, 40], "first": 0 }; null when it has a fault.</summary>
    private (int Count, int First, System.Numerics.Vector3 Step)? ReadRepeat(SourceNode node)
    {
        if (node.Kind != SourceKind.Object)
        {
            Diagnostics.Error(node, $"\"repeat\" is an object {{ \"count\": n, \"step\": [x, y, z], \"first\": n }}, found {node.Describe()}");
            return null;
        }
        // Faults are detected by comparing this count at the end. A report made in between, even
        // for an unknown key, makes the result null, so no copies are made from a partly read
        // repeat.
        var faults = Diagnostics.Count;
        CheckKeys(node, RepeatKeys, "a repeat");
        var site = new ValueSite("repeat", "");
        // Stays 0 just on the paths that report a fault, so a returned count lies between 1 and
        // MostCopies.
        var count = 0;
        if (node.Property("count") is not { } countProperty)
        {
            Diagnostics.Error(node, $"\"repeat\" needs \"count\", the number of copies (1 to {MostCopies})");
        }
        else if (WholeNumber(countProperty.Value, "count") is { } n)
        {
            if (n is >= 1 and <= MostCopies) count = n;
            else Diagnostics.Error(countProperty.Value, $"repeat.count: the number of copies is 1 to {MostCopies}, found {n}");
        }
        var first = 0;
        if (node.Property("first") is { } firstProperty && WholeNumber(firstProperty.Value, "first") is { } f)
        {
            if (f >= 0) first = f;
            else Diagnostics.Error(firstProperty.Value, $"repeat.first: the first copy's number is 0 or more, found {f}");
        }
        // Optional: without a step the copies all keep the entry's position.
        var step = System.Numerics.Vector3.Zero;
        if (node.Property("step") is { } stepProperty && _values.Floats(stepProperty.Value, 3, site with { Member = "step" }, typeof(System.Numerics.Vector3)) is { } s)
        {
            step = new(s[0], s[1], s[2]);
        }
        return Diagnostics.Count == faults ? (count, first, step) : null;
    }

    /// <summary>
    /// Parses the number's text with a sign as the one extra allowed, so "8" and "-1" pass while
    /// "8.0", "1e2" and values beyond an int are reported. Negative numbers are let through so that
    /// the caller can report the range it expects.
    /// </summary>
    private int? WholeNumber(SourceNode node, string key)
    {
        if (node.Kind == SourceKind.Number && int.TryParse(node.Text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)) return n;
        Diagnostics.Error(node, $"repeat.{key}: expected a whole number, found {node.Describe()}");
        return null;
    }

    /// <summary>An object entry, or a prefab use ({ "prefab": ..., "overrides": ... }).</summary>
    private ObjectPlan? CompileEntry(SourceNode entry, ObjectPlan? parent, FileScope scope)
    {
        if (entry.Kind != SourceKind.Object)
        {
            Diagnostics.Error(entry, $"expected an object {{ \"name\": ... }}, found {entry.Describe()}");
            return null;
        }
        var prefab = entry.Property("prefab");
        ObjectPlan? plan;
        if (prefab is null)
        {
            // "overrides" is not among these keys, so giving it without "prefab" is reported as an
            // unknown key.
            CheckKeys(entry, EntryKeys, "an object");
            plan = new ObjectPlan();
        }
        else
        {
            CheckKeys(entry, PrefabUseKeys, "a prefab use");
            if (prefab.Value.Kind != SourceKind.String)
            {
                Diagnostics.Error(prefab.Value, $"\"prefab\" is the content path of a prefab file, found {prefab.Value.Describe()}");
                return null;
            }
            // Compiles the prefab again for this use, from the cached source. The plan belongs to
            // this use alone, so the changes below do not reach other instances.
            plan = CompilePrefab(prefab.Value.Text, prefab.Value);
            if (plan is null) return null;
        }
        // Attached before its settings are read, because the messages below use plan.Path, which
        // is built from the parents' names.
        parent?.AddChild(plan);
        ApplyObject(entry, plan, scope);
        // Applied after the entry's own settings, so an override of "." wins over the same key in
        // the entry. Paths can also reach children that the entry itself has just added.
        if (prefab is not null && entry.Property("overrides") is { } overrides) ApplyOverrides(overrides.Value, plan, prefab.Value.Text, scope);
        return plan;
    }

    /// <summary>Name, tag, layer, activity and transform; components and children are added to those already there.</summary>
    private void ApplyObject(SourceNode entry, ObjectPlan plan, FileScope scope)
    {
        // Read before the other keys so that their messages carry the new name. '/' and '#' are
        // refused because reference and override paths use them as separators. Without a valid
        // name the plan keeps the one it has: the prefab's, or the default "Object".
        if (entry.Property("name") is { } name)
        {
            if (name.Value.Kind != SourceKind.String || name.Value.Text.Length == 0 || name.Value.Text.IndexOfAny(['/', '#']) >= 0)
            {
                Diagnostics.Error(name.Value, $"an object's name is a non-empty string without '/' or '#', found {name.Value.Describe()}");
            }
            else
            {
                plan.Name = name.Value.Text;
            }
        }
        var site = new ValueSite($"'{plan.Path}'", "");
        if (entry.Property("tag") is { } tag)
        {
            if (tag.Value.Kind == SourceKind.String && tag.Value.Text.Length > 0) plan.Tag = tag.Value.Text;
            else Diagnostics.Error(tag.Value, $"'{plan.Path}': a tag is a non-empty string, found {tag.Value.Describe()}");
        }
        if (entry.Property("layer") is { } layer)
        {
            // A conversion that gives anything but a constant int leaves the layer unchanged.
            if (_values.Convert(layer.Value, typeof(int), site with { Member = "layer" }, scope) is ConstantRecipe { Value: int n })
            {
                if (n is >= 0 and <= 31) plan.Layer = n;
                else Diagnostics.Error(layer.Value, $"'{plan.Path}': the layer is 0 to 31, found {n}");
            }
        }
        if (entry.Property("active") is { } active)
        {
            if (_values.Convert(active.Value, typeof(bool), site with { Member = "active" }, scope) is ConstantRecipe { Value: bool b }) plan.Active = b;
        }
        if (entry.Property("transform") is { } transform) ApplyTransform(transform.Value, plan, site, scope);
        if (entry.Property("components") is { } components)
        {
            if (components.Value.Kind != SourceKind.Array)
            {
                Diagnostics.Error(components.Value, $"'{plan.Path}': \"components\" is an array, found {components.Value.Describe()}");
            }
            else
            {
                foreach (var c in components.Value.Items)
                {
                    // A component that cannot be compiled is left out and the loop goes on, so one
                    // pass can report faults in several components.
                    if (CompileComponent(c, plan, scope) is { } component) plan.Components.Add(component);
                }
            }
        }
        if (entry.Property("children") is { } children)
        {
            if (children.Value.Kind != SourceKind.Array)
            {
                Diagnostics.Error(children.Value, $"'{plan.Path}': \"children\" is an array, found {children.Value.Describe()}");
            }
            else
            {
                // The returned list can be dropped, since CompileEntry has already attached the
                // plans to their parent.
                foreach (var child in children.Value.Items) CompileEntries(child, plan, scope);
            }
        }
    }

    /// <summary>Only what is given changes: a prefab use may move its instance and keep the prefab's scale.</summary>
    private void ApplyTransform(SourceNode node, ObjectPlan plan, ValueSite site, FileScope scope)
    {
        if (node.Kind != SourceKind.Object)
        {
            Diagnostics.Error(node, $"'{plan.Path}': \"transform\" is an object {{ \"position\": [x, y, z], \"rotation\": [x, y, z], \"scale\": ... }}, found {node.Describe()}");
            return;
        }
        CheckKeys(node, TransformKeys, "a transform");
        if (node.Property("position") is { } position && _values.Floats(position.Value, 3, site with { Member = "transform.position" }, typeof(System.Numerics.Vector3)) is { } p)
        {
            plan.Position = new(p[0], p[1], p[2]);
        }
        if (node.Property("rotation") is { } rotation && _values.Floats(rotation.Value, 3, site with { Member = "transform.rotation" }, typeof(System.Numerics.Quaternion)) is { } r)
        {
            // The file gives three Euler angles, while the plan stores a quaternion.
            plan.Rotation = Rotations.FromEuler(r[0], r[1], r[2]);
        }
        if (node.Property("scale") is { } scale)
        {
            // One number scales all three axes alike: 2 becomes (2, 2, 2). Other kinds are read as
            // three separate numbers.
            if (scale.Value.Kind == SourceKind.Number)
            {
                if (_values.Convert(scale.Value, typeof(float), site with { Member = "transform.scale" }, scope) is ConstantRecipe { Value: float k }) plan.Scale = new(k);
            }
            else if (_values.Floats(scale.Value, 3, site with { Member = "transform.scale" }, typeof(System.Numerics.Vector3)) is { } s)
            {
                plan.Scale = new(s[0], s[1], s[2]);
            }
        }
    }

    /// <summary>
    /// Returns null when the type is missing or unknown; the fields are then not read, as there is
    /// no class to check them against. The caller adds the result to the owner.
    /// </summary>
    private ComponentPlan? CompileComponent(SourceNode node, ObjectPlan owner, FileScope scope)
    {
        if (node.Kind != SourceKind.Object)
        {
            Diagnostics.Error(node, $"'{owner.Path}': a component is an object {{ \"type\": ... }}, found {node.Describe()}");
            return null;
        }
        var typeProperty = node.Property("type");
        if (typeProperty is null || typeProperty.Value.Kind != SourceKind.String)
        {
            Diagnostics.Error(typeProperty?.Value ?? node, $"'{owner.Path}': a component needs \"type\", the name of its class");
            return null;
        }
        if (!_types.TryResolve(typeProperty.Value.Text, out var type, out var error))
        {
            // Depends on the wording of the registry's message: spelling suggestions are added
            // just for an error that begins with "there is no". Changing that text in the registry
            // would drop the hints without any failure here.
            var hint = error.StartsWith("there is no", StringComparison.Ordinal) ? NameHints.For(typeProperty.Value.Text, _types.Names) : "";
            Diagnostics.Error(typeProperty.Value, $"'{owner.Path}': {error}{hint}");
            return null;
        }
        var component = new ComponentPlan(owner, type!);
        ApplyComponent(node, component, scope, isOverride: false);
        return component;
    }

    /// <summary>
    /// The enabled flag and member values of a component entry or override. "type" (in an entry),
    /// "enabled" and "fields" are the entry's own keys; a member that has one of those names is
    /// written inside "fields".
    /// </summary>
    private void ApplyComponent(SourceNode node, ComponentPlan component, FileScope scope, bool isOverride)
    {
        var owner = $"'{component.Owner.Path}' component {component.Type.Name}";
        foreach (var property in node.Properties)
        {
            switch (property.Name)
            {
                // In an override the guard fails and "type" falls to the default case, where it is
                // treated as a member name.
                case "type" when !isOverride:
                    break;
                case "enabled":
                    if (_values.Convert(property.Value, typeof(bool), new ValueSite(owner, "enabled"), scope) is ConstantRecipe { Value: bool b }) component.Enabled = b;
                    break;
                case "fields":
                    if (property.Value.Kind != SourceKind.Object)
                    {
                        Diagnostics.Error(property.Value, $"{owner}: \"fields\" is an object of field values, found {property.Value.Describe()}");
                        // Leaves the switch and not the loop, so the remaining properties are
                        // still applied.
                        break;
                    }
                    foreach (var inner in property.Value.Properties) SetMember(inner, component, owner, scope);
                    break;
                default:
                    SetMember(property, component, owner, scope);
                    break;
            }
        }
        // Runs after all properties are set, so two settings that depend on each other may be
        // written in either order.
        CheckOrder(node, component, owner);
    }

    private void SetMember(SourceProperty property, ComponentPlan component, string owner, FileScope scope)
    {
        var member = SceneFields.Find(component.Type, property.Name);
        if (member is null)
        {
            var hint = NameHints.For(property.Name, SceneFields.Of(component.Type).Select(m => m.Name));
            Diagnostics.Error(property, $"{owner}: field '{SourceNode.Shorten(property.Name)}' does not exist{hint}");
            return;
        }
        var site = new ValueSite(owner, property.Name);
        var recipe = _values.Convert(property.Value, member.Type, site, scope);
        // Checks constant numbers alone; other recipes pass without a range check. A value out of
        // range is not stored, so an earlier value or the class default stays in force.
        if (NumberOf(recipe) is { } n && member.Member.GetCustomAttribute<SceneRangeAttribute>() is { } range && !range.Contains(n))
        {
            Diagnostics.Error(property.Value, $"{site}: {property.Value.Text} is out of range: {range.Describe()}");
            return;
        }
        // The location is stored with the value because a setter can still throw at build time,
        // when PlanBuilder logs this text and the source node is no longer at hand.
        if (recipe is not null) component.Set(new MemberValue(member, recipe, $"{property.Location}: {site}"));
    }

    /// <summary>
    /// Null means "not a number" and makes the range and order checks skip the value.
    /// </summary>
    private static double? NumberOf(ValueRecipe? recipe) => recipe switch
    {
        ConstantRecipe { Value: int i } => i,
        ConstantRecipe { Value: float f } => f,
        ConstantRecipe { Value: double d } => d,
        _ => null,
    };

    /// <summary>
    /// Settings that may not fall below another of the same component: checked on the values in
    /// force once this entry or override is applied, and reported where this one gives either.
    /// </summary>
    private void CheckOrder(SourceNode node, ComponentPlan component, string owner)
    {
        foreach (var upper in SceneFields.Of(component.Type))
        {
            // The attribute sits on the upper setting and names the lower one in Other.
            if (upper.Member.GetCustomAttribute<SceneNotBelowAttribute>() is not { } rule) continue;
            var lower = SceneFields.Find(component.Type, rule.Other);
            if (lower is null) continue;
            // The fault is placed at the upper setting if this node gives it, else at the lower.
            // When it gives neither, the pair is skipped, so an unrelated override does not report
            // it again.
            var given = Given(node, upper.Name) ?? Given(node, lower.Name);
            if (given is null) continue;
            // Equal values are allowed, and a side without a number ends the check. If a prefab
            // sets the lower to 2 and the upper to 5, an override that sets just the lower to 8 is
            // compared with the stored 5 and reported at the lower.
            if (InForce(component, upper) is not { } high || InForce(component, lower) is not { } low || high >= low) continue;
            Diagnostics.Error(given, $"{owner}: field '{upper.Name}' ({high}) may not be below field '{lower.Name}' ({low})");
        }
    }

    /// <summary>
    /// Looks in the two places where a member may be written: directly in the entry first, then
    /// inside "fields".
    /// </summary>
    private static SourceProperty? Given(SourceNode node, string name)
    {
        var direct = node.Property(name);
        if (direct is not null) return direct;
        return node.Property("fields") is { Value.Kind: SourceKind.Object } fields ? fields.Value.Property(name) : null;
    }

    /// <summary>The number a setting will have: the file's value if it gives one, else the code's default.</summary>
    private static double? InForce(ComponentPlan component, SceneMember member)
    {
        foreach (var v in component.Values)
        {
            // A stored value that is not a number gives null and does not fall back to the
            // default, since the default will not be in force.
            if (v.Member.Name == member.Name) return NumberOf(v.Recipe);
        }
        return ComponentDefaults.Of(component.Type) is { } fresh && member.GetValue(fresh) is { } value ? Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    /// <summary>
    /// "overrides": { "Body": { object settings }, "Body/Wheel#MeshRenderer": { field values } }, paths
    /// relative to the instance's root ("" or "." is the root itself). Values are read in the using file.
    /// </summary>
    private void ApplyOverrides(SourceNode node, ObjectPlan instance, string prefabPath, FileScope scope)
    {
        if (node.Kind != SourceKind.Object)
        {
            Diagnostics.Error(node, $"'{instance.Path}': \"overrides\" is an object {{ \"Child/Path#Type\": {{ ... }} }}, found {node.Describe()}");
            return;
        }
        // Entries are applied one after another to the same plan, so a rename affects the paths of
        // later entries. A faulty entry is skipped and the rest are still applied.
        foreach (var entry in node.Properties)
        {
            // Splits at the first '#': "Body/Wheel#MeshRenderer" gives the path "Body/Wheel" and
            // the type "MeshRenderer", while "#MeshRenderer" has an empty path and so means a
            // component on the root.
            var hash = entry.Name.IndexOf('#');
            var path = hash < 0 ? entry.Name : entry.Name[..hash];
            var typeName = hash < 0 ? null : entry.Name[(hash + 1)..];
            var error = "";
            var target = path is "" or "." ? instance : PlanPaths.Walk(instance.Children, path, $"in '{prefabPath}'", out error);
            if (target is null)
            {
                Diagnostics.Error(entry, $"'{instance.Path}' overrides: {error}");
                continue;
            }
            if (entry.Value.Kind != SourceKind.Object)
            {
                Diagnostics.Error(entry.Value, $"'{instance.Path}' overrides '{SourceNode.Shorten(entry.Name)}': expected an object, found {entry.Value.Describe()}");
                continue;
            }
            if (typeName is null)
            {
                // An object override can also add components and children, as it goes through
                // ApplyObject like an ordinary entry.
                CheckKeys(entry.Value, ObjectKeys, "an object override");
                ApplyObject(entry.Value, target, scope);
                continue;
            }
            // Requiring just Component leaves the name to decide. If several components answer to
            // it, the first in the object's order is changed.
            var component = PlanPaths.FindComponent(target, typeName, typeof(Component), out error);
            if (component is null)
            {
                Diagnostics.Error(entry, $"'{instance.Path}' overrides: {error}");
                continue;
            }
            ApplyComponent(entry.Value, component, scope, isOverride: true);
        }
    }

    /// <summary>
    /// Reports unknown keys and lets the caller go on with the known ones. The comparison is
    /// case-sensitive, so "Name" is not accepted for "name".
    /// </summary>
    private void CheckKeys(SourceNode node, string[] allowed, string what)
    {
        foreach (var p in node.Properties)
        {
            if (allowed.Contains(p.Name)) continue;
            Diagnostics.Error(p, $"'{SourceNode.Shorten(p.Name)}' is not a key of {what}{NameHints.For(p.Name, allowed)}; the keys are {string.Join(", ", allowed)}");
        }
    }
}
