/*
 * Turns the tracks of clips into writes on transforms and animatable components. Bind resolves
 * each track once to an index into a shared target list, so tracks of different clips that move
 * the same thing add into the same sum. A frame then runs Begin to clear the sums, Accumulate once
 * per contributing clip, and Apply to average each sum and write it. The lookups are only as
 * current as the last Bind, so changed tracks or a changed hierarchy need another one.
 */
using System.Numerics;

namespace Duskhand.Platform.Animation;

/// <summary>
/// The tracks of a set of clips resolved to the objects and properties they move under one animated object, and the
/// weighted sums of one frame's samples. Weights below 1 in total leave that share of the value where it was, so a
/// cross-fade into a clip that does not animate something leaves it alone.
/// </summary>
internal sealed class PoseBinding
{
    /// <summary>
    /// One animated thing, identified by channel, path and property together. When neither
    /// Transform nor Animatable is set, the lookup failed; the entry stays so that later tracks
    /// with the same key skip the search.
    /// </summary>
    private sealed class Target
    {
        public required TrackChannel Channel;
        public required string Path;
        public string? Property;
        public Transform? Transform;
        public IAnimatable? Animatable;
        public int Slot = -1;
        /// <summary>
        /// Weighted sum whose layout depends on the channel: all four parts for a rotation, X, Y
        /// and Z for a position or scale, X alone for a property.
        /// </summary>
        public Vector4 Sum;
        public float Weight;
    }

    private readonly List<Target> _targets = new();
    private AnimationClip[] _clips = [];
    /// <summary>
    /// Indexed by clip, then by track; holds an index into _targets, or −1 for a track that
    /// resolved to nothing.
    /// </summary>
    private int[][] _trackTargets = [];

    public void Bind(Transform root, IReadOnlyList<AnimationClip> clips)
    {
        _targets.Clear();
        _clips = new AnimationClip[clips.Count];
        _trackTargets = new int[clips.Count][];
        for (var c = 0; c < clips.Count; c++)
        {
            var clip = clips[c];
            _clips[c] = clip;
            var map = new int[clip.Tracks.Count];
            for (var t = 0; t < map.Length; t++) map[t] = TargetFor(root, clip.Tracks[t]);
            _trackTargets[c] = map;
        }
    }

    public void Begin()
    {
        for (var i = 0; i < _targets.Count; i++)
        {
            _targets[i].Sum = Vector4.Zero;
            _targets[i].Weight = 0;
        }
    }

    /// <summary>Adds the pose of clip <paramref name="clipIndex"/> (as passed to <see cref="Bind"/>) at <paramref name="clipTime"/> seconds.</summary>
    public void Accumulate(int clipIndex, float clipTime, float weight)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if (weight <= 0 || (uint)clipIndex >= (uint)_clips.Length) return;
        var tracks = _clips[clipIndex].Tracks;
        var map = _trackTargets[clipIndex];
        // The map keeps the track count from Bind, so both limits are checked in case the clip's
        // list has changed length since.
        for (var i = 0; i < map.Length && i < tracks.Count; i++)
        {
            if (map[i] < 0) continue;
            var target = _targets[map[i]];
            var track = tracks[i];
            switch (track.Channel)
            {
                case TrackChannel.Rotation:
                    // Continues the track loop, which also skips adding the weight below;
                    // otherwise a track without keys would pull its target towards zero.
                    if (track.Rotations is not { KeyCount: > 0 } rotations) continue;
                    var q = rotations.Evaluate(clipTime);
                    var v = new Vector4(q.X, q.Y, q.Z, q.W);
                    // Quaternions q and −q are the same turn; sum them on one side so blends go the short way.
                    if (target.Weight > 0 && Vector4.Dot(target.Sum, v) < 0) v = -v;
                    target.Sum += v * weight;
                    break;
                case TrackChannel.Property:
                    if (track.Floats is not { KeyCount: > 0 } floats) continue;
                    target.Sum.X += floats.Evaluate(clipTime) * weight;
                    break;
                default:
                    if (track.Vectors is not { KeyCount: > 0 } vectors) continue;
                    target.Sum += new Vector4(vectors.Evaluate(clipTime), 0) * weight;
                    break;
            }
            target.Weight += weight;
        }
    }

    public void Apply()
    {
        for (var i = 0; i < _targets.Count; i++)
        {
            var target = _targets[i];
            if (target.Weight <= 0) continue;
            // Weights 0.5 and 0.25 give a share of 0.75: the mean is the sum divided by 0.75, and
            // a quarter of the current value remains. A total of 1.5 gives a share of 1, a plain
            // weighted average.
            var share = MathF.Min(target.Weight, 1f);
            var mean = target.Sum / target.Weight;
            if (target.Channel == TrackChannel.Property)
            {
                // The component may have been destroyed since Bind. An animatable that is not an
                // EngineObject is skipped too.
                if (target.Animatable is not EngineObject alive || !alive.IsLive()) continue;
                var value = share >= 0.9999f ? mean.X : target.Animatable.GetAnimatedProperty(target.Slot) * (1 - share) + mean.X * share;
                target.Animatable.SetAnimatedProperty(target.Slot, value);
                continue;
            }
            var transform = target.Transform;
            if (!transform.IsLive()) continue;
            switch (target.Channel)
            {
                case TrackChannel.Position:
                    transform.LocalPosition = Blend(transform.LocalPosition, new Vector3(mean.X, mean.Y, mean.Z), share);
                    break;
                case TrackChannel.Scale:
                    transform.LocalScale = Blend(transform.LocalScale, new Vector3(mean.X, mean.Y, mean.Z), share);
                    break;
                case TrackChannel.Rotation:
                    // A weighted mean of differing unit quaternions is shorter than 1, so it must
                    // be normalized before it is a rotation.
                    var q = Quaternion.Normalize(new Quaternion(mean.X, mean.Y, mean.Z, mean.W));
                    transform.LocalRotation = share >= 0.9999f ? q : Quaternion.Slerp(transform.LocalRotation, q, share);
                    break;
            }
        }
    }

    private static Vector3 Blend(Vector3 current, Vector3 sampled, float share) =>
        share >= 0.9999f ? sampled : Vector3.Lerp(current, sampled, share);

    private int TargetFor(Transform root, ClipTrack track)
    {
        for (var i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if (t.Channel == track.Channel && t.Path == track.Path && t.Property == track.Property) return t.Transform is null && t.Animatable is null ? -1 : i;
        }
        var target = new Target { Channel = track.Channel, Path = track.Path, Property = track.Property };
        var transform = Find(root, track.Path);
        if (transform is not null)
        {
            if (track.Channel != TrackChannel.Property)
            {
                target.Transform = transform;
            }
            else
            {
                // The first component that knows the property takes the track; later ones with the
                // same property are left alone.
                foreach (var component in transform.Owner.Components)
                {
                    if (component is not IAnimatable animatable) continue;
                    var slot = animatable.FindAnimatedProperty(track.Property!);
                    if (slot < 0) continue;
                    target.Animatable = animatable;
                    target.Slot = slot;
                    break;
                }
            }
        }
        _targets.Add(target);
        return target.Transform is null && target.Animatable is null ? -1 : _targets.Count - 1;
    }

    private static Transform? Find(Transform root, string path)
    {
        if (path.Length == 0) return root;
        var current = root;
        foreach (var name in path.Split('/'))
        {
            // Empty names are skipped, so "/a//b" finds the same object as "a/b".
            if (name.Length == 0) continue;
            current = current.Find(name);
            if (current is null) return null;
        }
        return current;
    }
}
