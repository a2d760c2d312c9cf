using System.Numerics;
using Plankway.Platform.Mathematics;
using Plankway.Platform.Scene;

namespace Plankway.Platform.UI;

/// <summary>
/// A burst of images thrown out from the object's centre each time it is enabled: confetti, coins,
/// stars. The first child is the piece; it is copied once, on first activation, up to
/// <see cref="Count"/> pieces, so a burst costs nothing but moving them. Each piece flies off upwards
/// within <see cref="Spread"/> of straight up, falls under <see cref="Gravity"/>, tumbles and fades
/// out over the last third of <see cref="Lifetime"/>. Canvas units and game time.
/// </summary>
public sealed class UIBurst : Behaviour
{
    private SceneObject[] _pieces = [];
    private UIImage?[] _images = [];
    private Color[] _colors = [];
    private Vector2[] _velocities = [];
    private float[] _spins = [];
    private float _age;

    public int Count { get; set; } = 24;

    /// <summary>Launch speed in canvas units a second, before <see cref="SpeedJitter"/>.</summary>
    public float Speed { get; set; } = 1400f;

    /// <summary>Share of <see cref="Speed"/> by which a piece may be slower or faster (0 to 1).</summary>
    public float SpeedJitter { get; set; } = 0.35f;

    /// <summary>Degrees either side of straight up that a piece may fly off at.</summary>
    public float Spread { get; set; } = 60f;

    /// <summary>Canvas units a second squared, downwards.</summary>
    public float Gravity { get; set; } = 2600f;

    public float Lifetime { get; set; } = 1.8f;

    /// <summary>Greatest tumble in degrees a second, either way.</summary>
    public float MaxSpin { get; set; } = 540f;

    /// <summary>Seconds since the last burst began.</summary>
    public float Age => _age;

    public int PieceCount => _pieces.Length;

    public SceneObject GetPiece(int index) => _pieces[index];

    protected internal override void OnActivated()
    {
        if (Owner.ChildCount == 0 || Count <= 0)
        {
            return;
        }
        var first = Owner.GetChild(0);
        var count = Math.Max(Count, Owner.ChildCount);
        _pieces = new SceneObject[count];
        _images = new UIImage?[count];
        _colors = new Color[count];
        _velocities = new Vector2[count];
        _spins = new float[count];
        for (var i = 0; i < count; i++)
        {
            var piece = i < Owner.ChildCount ? Owner.GetChild(i) : Create(first, Placement);
            _pieces[i] = piece;
            _images[i] = piece.Get<UIImage>();
            _colors[i] = _images[i]?.Color ?? Color.White;
        }
    }

    protected internal override void OnEnabled() => Restart();

    /// <summary>Throws every piece out again from the centre.</summary>
    public void Restart()
    {
        _age = 0f;
        for (var i = 0; i < _pieces.Length; i++)
        {
            var angle = Random.Range(-Spread, Spread) * MathX.Deg2Rad;
            var speed = Speed * (1f + Random.Range(-SpeedJitter, SpeedJitter));
            _velocities[i] = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * speed;
            _spins[i] = Random.Range(-MaxSpin, MaxSpin);
            var placement = _pieces[i].Placement;
            placement.LocalPosition = Vector3.Zero;
            placement.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Random.Range(0f, MathF.Tau));
            SetAlpha(i, 1f);
        }
    }

    protected internal override void OnEveryFrame()
    {
        if (_age >= Lifetime)
        {
            return;
        }
        var dt = Time.DeltaTime;
        _age += dt;
        var fadeStart = Lifetime * (2f / 3f);
        var alpha = _age <= fadeStart ? 1f : MathX.Clamp01((Lifetime - _age) / (Lifetime - fadeStart));
        for (var i = 0; i < _pieces.Length; i++)
        {
            _velocities[i].Y -= Gravity * dt;
            var placement = _pieces[i].Placement;
            var p = placement.LocalPosition;
            placement.LocalPosition = new Vector3(p.X + _velocities[i].X * dt, p.Y + _velocities[i].Y * dt, p.Z);
            placement.Rotate(Vector3.UnitZ, _spins[i] * dt);
            SetAlpha(i, alpha);
        }
    }

    private void SetAlpha(int index, float alpha)
    {
        if (_images[index] is { } image)
        {
            image.Color = _colors[index].WithAlpha(_colors[index].a * alpha);
        }
    }
}
