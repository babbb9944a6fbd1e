/*
 * Blends animated poses onto transforms, active flags and component floats with little repeated
 * work. Build does the path and component lookups up front, so that playing a frame is array
 * indexing. A frame runs Clear, then Sample for one or two slots, then Apply with the incoming
 * weight; without Clear, the values of an earlier frame would still count as sampled. Reassert can
 * follow an Apply on frames where the pose holds still. The steps share the channels, which carry
 * the sampled values, their flags and a record of what was last written.
 */
using System.Numerics;
using SafeCrossing.Engine.Logging;
using SafeCrossing.Engine.Maths;
using SafeCrossing.Engine.Objects;

namespace SafeCrossing.Engine.Animation;

/// <summary>
/// The curves of a set of clips resolved once against an object tree: each distinct animated
/// property becomes a channel, sampled from up to two clips (the one fading out and the one
/// fading in) and written to the object only when its value changes.
/// </summary>
internal sealed class PoseBinding
{
    private readonly Channel[] _channels;
    private readonly AnimationClip?[] _clips;
    /// <summary>
    /// Indexed by slot, then by curve index in that slot's clip; the entry is an index into
    /// _channels, or -1 for a curve that found no target.
    /// </summary>
    private readonly int[][] _curveChannels;

    private PoseBinding(Channel[] channels, AnimationClip?[] clips, int[][] curveChannels)
    {
        _channels = channels;
        _clips = clips;
        _curveChannels = curveChannels;
    }

    /// <summary>Resolves every curve of the clips (one slot per clip) below <paramref name="root"/>; missing targets are reported once.</summary>
    public static PoseBinding Build(AnimationSystem system, Transform root, IReadOnlyList<AnimationClip?> clips, string owner)
    {
        var channels = new List<Channel>();
        // Curves of different clips with equal keys must land on one channel, since Apply can mix
        // two poses only where both have written to the same channel.
        var byKey = new Dictionary<(Transform, AnimatedProperty, string?, string?), int>();
        var maps = new int[clips.Count][];
        for (var slot = 0; slot < clips.Count; slot++)
        {
            var clip = clips[slot];
            if (clip is null)
            {
                // An empty map keeps the slot numbers in step with the caller's list.
                maps[slot] = [];
                continue;
            }
            var map = new int[clip.Curves.Count];
            for (var i = 0; i < map.Length; i++)
            {
                var curve = clip.Curves[i];
                // Stays -1 when a check below gives up on the curve, and Sample then skips it.
                map[i] = -1;
                var target = curve.Path.Length == 0 ? root : root.Find(curve.Path);
                if (target is null)
                {
                    Log.Warning($"{owner}: the clip '{clip.Name}' animates '{curve.Path}', which is not below '{root.SceneObject.Path}'.", root.SceneObject);
                    continue;
                }
                var key = (target, curve.Property, curve.ComponentType, curve.Member);
                // If clip 0 made channel 3 for a property, the same property in clip 1 also maps
                // to 3. Two such curves in one clip share it too, and the later one wins in
                // Sample.
                if (byKey.TryGetValue(key, out var existing))
                {
                    map[i] = existing;
                    continue;
                }
                var channel = new Channel(target, curve.Property);
                if (curve.Property == AnimatedProperty.ComponentFloat)
                {
                    var component = FindComponent(target.SceneObject, curve.ComponentType!);
                    var accessor = component is null ? null : system.AccessorFor(component.GetType(), curve.Member!);
                    if (component is null || accessor is null)
                    {
                        Log.Warning($"{owner}: the clip '{clip.Name}' animates {curve.ComponentType}.{curve.Member} on '{target.SceneObject.Path}', which has no such float setting.", root.SceneObject);
                        continue;
                    }
                    channel.Component = component;
                    channel.Accessor = accessor;
                }
                // Taken before the Add, so the count is the index the new channel is about to get:
                // 0 for the first.
                map[i] = channels.Count;
                byKey[key] = channels.Count;
                channels.Add(channel);
            }
            maps[slot] = map;
        }
        return new PoseBinding([.. channels], [.. clips], maps);
    }

    /// <summary>Forgets the values sampled for the last frame.</summary>
    public void Clear()
    {
        foreach (var c in _channels)
        {
            // Dropping the flags is enough. The written values and versions stay, because Apply
            // compares against them to skip needless writes.
            c.HasA = false;
            c.HasB = false;
        }
    }

    /// <summary>Samples the clip of a slot at a clip time, as the outgoing (A) or the incoming (B) pose.</summary>
    public void Sample(int slot, float time, bool incoming)
    {
        var clip = _clips[slot];
        if (clip is null) return;
        var map = _curveChannels[slot];
        for (var i = 0; i < map.Length; i++)
        {
            if (map[i] < 0) continue;
            var channel = _channels[map[i]];
            // The map was sized from the curve count at Build, so the clip must still have at
            // least that many curves, in the same order.
            var value = clip.Curves[i].Evaluate(time);
            if (incoming)
            {
                channel.B = value;
                channel.HasB = true;
            }
            else
            {
                channel.A = value;
                channel.HasA = true;
            }
        }
    }

    /// <summary>
    /// Writes the sampled pose: a property sampled by both poses is mixed by <paramref name="incomingWeight"/>
    /// (an active flag follows the heavier one); a property only one pose animates takes that pose's value.
    /// </summary>
    public void Apply(float incomingWeight)
    {
        var w = Math.Clamp(incomingWeight, 0f, 1f);
        foreach (var c in _channels)
        {
            // A property neither pose animates keeps its present value; it is not put back to a
            // default.
            if (!c.HasA && !c.HasB) continue;
            var target = c.Target;
            if (target.SceneObject.IsDestroyed) continue;
            switch (c.Property)
            {
                case AnimatedProperty.LocalPosition:
                case AnimatedProperty.LocalScale:
                {
                    // With A.X = 0, B.X = 4 and a weight of 0.25, X becomes 1. With a single pose
                    // the weight is ignored and its value is used in full.
                    var v = c.HasA && c.HasB ? Vector3.Lerp(c.A, c.B, w) : c.HasA ? c.A : c.B;
                    // Both tests are needed: an equal value alone would miss a change made to the
                    // transform by other code, and an equal version alone would miss a new sampled
                    // value.
                    if (c.WrittenVersion == target.Version && v == c.Written) break;
                    if (c.Property == AnimatedProperty.LocalPosition) target.LocalPosition = v;
                    else target.LocalScale = v;
                    c.Written = v;
                    // Read after the write, so that the stored version includes any change the
                    // write itself made to it.
                    c.WrittenVersion = target.Version;
                    break;
                }
                case AnimatedProperty.LocalRotation:
                {
                    // Mixing quaternions instead of angles takes the shorter way round: turns of
                    // 350 and 10 degrees about one axis meet at 0 at weight 0.5, not at 180.
                    var q = c.HasA && c.HasB
                        ? Quaternion.Slerp(c.RotationA(), c.RotationB(), w)
                        : c.HasA ? c.RotationA() : c.RotationB();
                    if (c.WrittenVersion == target.Version && q == c.WrittenRotation) break;
                    target.LocalRotation = q;
                    c.WrittenRotation = q;
                    c.WrittenVersion = target.Version;
                    break;
                }
                case AnimatedProperty.Active:
                {
                    // A flag cannot be mixed, so one pose is chosen; at exactly 0.5 the incoming
                    // one wins.
                    var v = c.HasA && c.HasB ? (w >= 0.5f ? c.B : c.A) : c.HasA ? c.A : c.B;
                    c.Written = v;
                    target.SceneObject.SetActive(v.X > 0.5f);
                    break;
                }
                case AnimatedProperty.ComponentFloat:
                {
                    var component = c.Component!;
                    if (component.IsDestroyed) break;
                    var f = c.HasA && c.HasB ? c.A.X + (c.B.X - c.A.X) * w : c.HasA ? c.A.X : c.B.X;
                    // Kept in X, where Reassert looks for it.
                    c.Written = new Vector3(f, 0f, 0f);
                    // Compares with the component's live value instead of the last written one, so
                    // a change made elsewhere is overwritten, while an equal value does not run
                    // the setter.
                    if (c.Accessor!.Get(component) != f) c.Accessor.Set(component, f);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Applies the last pose again without sampling, for a pose that holds still: only what
    /// something else has changed since is written back, as <see cref="Apply"/> would.
    /// </summary>
    public void Reassert()
    {
        foreach (var c in _channels)
        {
            // The flags of the last Sample still decide which channels take part, so after a Clear
            // nothing is written. The values come from the last Apply, which must therefore have
            // run since that Sample.
            if (!c.HasA && !c.HasB) continue;
            var target = c.Target;
            if (target.SceneObject.IsDestroyed) continue;
            switch (c.Property)
            {
                case AnimatedProperty.LocalPosition:
                case AnimatedProperty.LocalScale:
                    // The value is the one already written, so an unchanged version is reason
                    // enough to skip.
                    if (c.WrittenVersion == target.Version) break;
                    if (c.Property == AnimatedProperty.LocalPosition) target.LocalPosition = c.Written;
                    else target.LocalScale = c.Written;
                    c.WrittenVersion = target.Version;
                    break;
                case AnimatedProperty.LocalRotation:
                    if (c.WrittenVersion == target.Version) break;
                    target.LocalRotation = c.WrittenRotation;
                    c.WrittenVersion = target.Version;
                    break;
                case AnimatedProperty.Active:
                    target.SceneObject.SetActive(c.Written.X > 0.5f);
                    break;
                case AnimatedProperty.ComponentFloat:
                {
                    var component = c.Component!;
                    if (component.IsDestroyed) break;
                    var f = c.Written.X;
                    if (c.Accessor!.Get(component) != f) c.Accessor.Set(component, f);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Returns the first live component whose exact type has the given short or full name, or null
    /// if there is none. The name of a base class does not match a derived component.
    /// </summary>
    private static Component? FindComponent(SceneObject o, string typeName)
    {
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            var t = c.GetType();
            if (t.Name == typeName || t.FullName == typeName) return c;
        }
        return null;
    }

    /// <summary>
    /// Being a class matters: Sample changes a channel through a local variable, which for a struct
    /// would alter a copy.
    /// </summary>
    private sealed class Channel(Transform target, AnimatedProperty property)
    {
        public Transform Target { get; } = target;

        public AnimatedProperty Property { get; } = property;

        /// <summary>
        /// Set together with Accessor, and just for ComponentFloat channels; Build drops a curve
        /// that lacks either, which is why Apply and Reassert can use both without a null check.
        /// </summary>
        public Component? Component { get; set; }

        public ComponentFloatAccessor? Accessor { get; set; }

        /// <summary>
        /// Holds a position, a scale or Euler angles, depending on Property; flags and component
        /// floats use X alone.
        /// </summary>
        public Vector3 A;
        public Vector3 B;
        public bool HasA;
        public bool HasB;
        public Vector3 Written;
        public Quaternion WrittenRotation;
        /// <summary>
        /// Differs from any version of zero or above, so the first Apply writes even when the value
        /// equals the default of Written.
        /// </summary>
        public int WrittenVersion = -1;

        // The rotations last built from each pose's angles: a curve that holds still is not rebuilt.
        private Vector3 _eulerA;
        private Vector3 _eulerB;
        private Quaternion _rotationA;
        private Quaternion _rotationB;
        /// <summary>
        /// Without this flag, angles of (0, 0, 0) would match the default _eulerA, and the default
        /// quaternion, whose parts are all zero, would be returned instead of a real rotation.
        /// </summary>
        private bool _builtA;
        private bool _builtB;

        public Quaternion RotationA()
        {
            if (!_builtA || A != _eulerA)
            {
                _eulerA = A;
                _rotationA = Rotations.FromEuler(A);
                _builtA = true;
            }
            return _rotationA;
        }

        /// <summary>
        /// Has its own cache, so that during a blend the two poses do not push out each other's
        /// rotation.
        /// </summary>
        public Quaternion RotationB()
        {
            if (!_builtB || B != _eulerB)
            {
                _eulerB = B;
                _rotationB = Rotations.FromEuler(B);
                _builtB = true;
            }
            return _rotationB;
        }
    }
}
