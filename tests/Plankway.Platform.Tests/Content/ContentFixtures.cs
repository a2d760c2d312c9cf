/*
 * Component, record and asset types that the content tests name in their JSON templates, giving
 * the loader fields of many shapes to fill or refuse. ContentFolder.Library passes this assembly
 * to ContentLibrary, and templates then refer to these types and their fields by exact spelling.
 * Renaming a type or field here therefore breaks the templates and the expected messages of the
 * tests that use it.
 */
using System.Numerics;
using Plankway.Platform.Content;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.Tests.Content;

/// <summary>Small components in the shape of the game's own, for templates in the content tests to name.</summary>
internal static class ContentFixtures
{
    public enum CrownKind
    {
        Gold,
        Silver,
        /// <summary>
        /// The jump to 7 leaves 2 to 6 undefined, so a template that gives the number 5 is refused
        /// as no CrownKind value.
        /// </summary>
        Bronze = 7,
    }

    public sealed class RaceLevel : Behaviour
    {
        public int colorShadeIndex;
        public Placement? finishLine;
        private SceneObject? _targetWinObject;
        public RunnerCrown[] crowns = [];
        public List<CourseGate> gates = new();
        public Route route = new();
        public List<Route> alternates = new();
        public SceneObject? gatePrefab;
        public CourseGate? gateTemplate;
        public CrownKind kind;
        public Swatch? swatch;

        public SceneObject? TargetWinObject => _targetWinObject;
    }

    /// <summary>A plain data record, copied with its component.</summary>
    public sealed class Route
    {
        public Placement[] points = [];
        public string lable = "";
    }

    public sealed class CourseGate : Behaviour
    {
        public int gateValue;
        public string valueSymbol = "";
        public GateLabel? label;
        public SceneObject? root;
        public Placement? next;
    }

    public sealed class GateLabel : Component
    {
        public string text = "";
    }

    public sealed class RaceRunner : Behaviour
    {
        public float speed;
        public RunnerCrown? crown;
    }

    public sealed class RunnerCrown : Behaviour
    {
        public Color color;
    }

    /// <summary>
    /// Being abstract keeps it out of the registered component types, while ValueBag, which derives
    /// from it, can still be named.
    /// </summary>
    public abstract class TunedBase : Behaviour
    {
        protected int baseValue;

        public int BaseValue => baseValue;
    }

    /// <summary>One field of most kinds the loader converts.</summary>
    public sealed class ValueBag : TunedBase
    {
        public byte small;
        public long big;
        public double ratio;
        public float f;
        public char letter;
        public Vector2 v2;
        public Vector4 v4;
        public Quaternion turn;
        public int? maybe = 5;
        public Dictionary<string, int> counts = new();
        public CrownKind kind;
        public Color tint;
        /// <summary>
        /// A template that sets this is refused as read-only; the loader does not add to the
        /// existing list.
        /// </summary>
        public readonly List<int> fixedList = new();
        /// <summary>
        /// The attribute makes a template that names this field an error, not a value that is
        /// quietly ignored.
        /// </summary>
        [NonSerialized] public int scratch;
        public Action? onDone;

        public float Speed { get; set; }

        public int Computed => 3;
    }

    /// <summary>
    /// None of these tests registers a reader for this asset type, so setting RaceLevel.swatch is
    /// refused.
    /// </summary>
    public sealed class Swatch : ISharedAsset
    {
        public Swatch(string name)
        {
            Name = name;
        }

        public string Name { get; }
    }

    public sealed class NeedsArgument : Component
    {
        /// <summary>
        /// With no parameterless constructor beside it, this keeps the type out of the registered
        /// components.
        /// </summary>
        public NeedsArgument(int value)
        {
            Value = value;
        }

        public int Value { get; }
    }

    public static class TwinsA
    {
        /// <summary>
        /// Shares its simple name with TwinsB.Twin, so a template has to write the full name of
        /// either one.
        /// </summary>
        public sealed class Twin : Component
        {
        }
    }

    public static class TwinsB
    {
        public sealed class Twin : Component
        {
        }
    }
}
