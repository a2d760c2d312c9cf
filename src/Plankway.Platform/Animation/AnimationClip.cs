using System.Numerics;
using Plankway.Platform.Content;

namespace Plankway.Platform.Animation;

/// <summary>
/// A keyframed motion of a rig: tracks of local rotations (Euler degrees), positions and scales of
/// named bones below the animated object. A looping clip repeats every <see cref="Length"/> seconds;
/// one that does not holds its last pose after the end. Clips are read from <c>.clip</c> files (see
/// <see cref="AnimationAssets"/>) and shared by every animator that plays them: nothing in a clip
/// changes once it is made.
/// </summary>
public sealed class AnimationClip : ISharedAsset
{
    private readonly AnimationTrack[] _tracks;

    public AnimationClip(string name, float length, bool loop, IReadOnlyList<AnimationTrack> tracks)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(tracks);
        if (!float.IsFinite(length) || length <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip '{name}' needs a length above zero.");
        }
        _tracks = new AnimationTrack[tracks.Count];
        for (var i = 0; i < _tracks.Length; i++)
        {
            var track = tracks[i] ?? throw new ArgumentException($"Clip '{name}' has an empty track at {i}.", nameof(tracks));
            if (track.LastTime > length + 1e-4f)
            {
                throw new ArgumentException($"Clip '{name}': track '{track.Path}' has a key at {track.LastTime} s, after the clip's end at {length} s.", nameof(tracks));
            }
            for (var j = 0; j < i; j++)
            {
                if (_tracks[j].Path == track.Path && _tracks[j].Property == track.Property)
                {
                    throw new ArgumentException($"Clip '{name}' has two {track.Property} tracks for '{track.Path}'.", nameof(tracks));
                }
            }
            _tracks[i] = track;
        }
        // A state may loop a clip that does not loop itself, so every clip gets its loop ready.
        foreach (var track in _tracks)
        {
            track.PrepareLoop(length);
        }
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one play (one cycle of a loop).</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public int TrackCount => _tracks.Length;

    public AnimationTrack GetTrack(int index) => _tracks[index];

    /// <summary>A track's value at a time of the clip, looping as the clip does unless told otherwise.</summary>
    public Vector3 Sample(int track, float time, bool? loop = null) =>
        _tracks[track].Sample(time, (loop ?? Loop) ? Length : 0f);

    /// <summary>The track of a bone's property, or -1.</summary>
    public int IndexOfTrack(string path, TrackProperty property)
    {
        for (var i = 0; i < _tracks.Length; i++)
        {
            if (_tracks[i].Property == property && _tracks[i].Path == path)
            {
                return i;
            }
        }
        return -1;
    }

    public override string ToString() => $"{Name} ({Length} s{(Loop ? ", loops" : "")})";
}
