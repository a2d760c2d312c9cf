using System.Globalization;
using System.Numerics;
using Plankway.Platform.Paths;
using Plankway.Platform.Scene;

namespace Plankway.Game;

/// <summary>
/// Sits on an AI runner's path object and lays its path, once before the first frame, through the
/// route picked by <see cref="customPathIndex"/>. Handing the path over tells every runner riding it
/// to find its place on it again. A route that cannot be built is logged and the path component keeps
/// whatever path it had.
/// </summary>
public class EnemyPathCreator : Behaviour
{
    /// <summary>Kept from the scene data; the path is built from <see cref="listOfWayPoints"/>.</summary>
    public Placement?[] wayPoints = [];

    /// <summary>The runner's alternative routes.</summary>
    public List<WayPoints> listOfWayPoints = new();

    /// <summary>Receives the path; the same component the runner rides.</summary>
    public SmoothPathComponent? pathCreator;

    /// <summary>Which route of <see cref="listOfWayPoints"/> is built.</summary>
    public int customPathIndex;

    protected override void OnBeforeFirstFrame()
    {
        if (pathCreator is null || !pathCreator.IsAlive)
        {
            Log.Error($"{this}: no pathCreator is set; no path is built.");
            return;
        }
        if (customPathIndex < 0 || customPathIndex >= listOfWayPoints.Count)
        {
            Log.Error($"{this}: customPathIndex {Text(customPathIndex)} is outside listOfWayPoints ({Text(listOfWayPoints.Count)} routes); the path is left as it was.");
            return;
        }
        var route = listOfWayPoints[customPathIndex]?.points;
        if (route is null)
        {
            Log.Error($"{this}: route {Text(customPathIndex)} of listOfWayPoints has no points; the path is left as it was.");
            return;
        }
        var positions = new List<Vector3>(route.Length);
        for (var i = 0; i < route.Length; i++)
        {
            var point = route[i];
            // Leaving a hole out would quietly lay a different route; better no new path than a wrong one.
            if (point is null || !point.Owner.IsAlive)
            {
                Log.Error($"{this}: waypoint {Text(i)} of route {Text(customPathIndex)} is missing; the path is left as it was.");
                return;
            }
            positions.Add(point.Position);
        }
        SmoothPath path;
        try
        {
            path = new SmoothPath(positions, pathCreator.Placement);
        }
        catch (ArgumentException e)
        {
            Log.Error($"{this}: route {Text(customPathIndex)} cannot be laid ({e.Message}); the path is left as it was.");
            return;
        }
        // Assigned outside the guard: the riders re-project themselves in this call.
        pathCreator.Path = path;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
