namespace Plankway.Desktop.Simulation;

/// <summary>Told each stretch over water along a straight run, in order (a struct, so walking a run allocates nothing).</summary>
internal interface IWaterVisitor
{
    /// <param name="length">World units over water.</param>
    /// <param name="reachesEnd">The stretch runs on to the end of the run: the run ends over water.</param>
    void Stretch(float length, bool reachesEnd = false);
}
