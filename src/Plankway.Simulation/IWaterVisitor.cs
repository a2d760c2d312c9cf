namespace Plankway.Simulation;

/// <summary>Told each stretch over water along a straight run, in order (a struct, so walking a run allocates nothing).</summary>
public interface IWaterVisitor
{
    /// <param name="length">World units over water.</param>
    void Stretch(float length);
}
