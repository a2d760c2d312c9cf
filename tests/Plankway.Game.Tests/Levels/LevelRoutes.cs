/*
 * Holds hand-set steering lines for the race levels, keyed by level number, as plain data with no
 * logic. The numbers are tied to where gates, water and hazards stand in each level, so moving
 * those in a level means revisiting its entry here.
 */
using System.Numerics;

namespace Plankway.Game.Tests;

/// <summary>
/// A good line through each shipped race level for the player's runner, as (z, x) points along the course:
/// through the gates that bridge the water and round the hazards at the side. The autopilot of
/// <see cref="LevelRace"/> follows it; a level must be won along it.
/// </summary>
internal static class LevelRoutes
{
    /// <summary>
    /// In each Vector2, X is the distance along the course (world z) and Y the sideways place
    /// (world x). Points start at (0, 0) and z rises strictly from one to the next, which must hold
    /// for any point added. Two neighbours with the same sideways value keep the line straight
    /// between them: in level 3 it crosses from x 2 at z 10.5 to x -2 at z 33, then holds -2 until
    /// z 39.5. Levels 4, 9 and 14 have no entry, so indexing with those numbers throws.
    /// </summary>
    public static readonly IReadOnlyDictionary<int, Vector2[]> Good = new Dictionary<int, Vector2[]>
    {
        [1] = [new(0f, 0f), new(2f, 0f), new(8.5f, 0f)],
        [2] = [new(0f, 0f), new(5f, -2f), new(11.5f, -2f)],
        [3] = [new(0f, 0f), new(4f, 2f), new(10.5f, 2f), new(33f, -2f), new(39.5f, -2f)],
        [5] = [new(0f, 0f), new(3f, -2f), new(9.5f, -2f), new(31f, 2f), new(37.5f, 2f), new(43.5f, 3.6f), new(50.5f, 3.6f)],
        [6] = [new(0f, 0f), new(3f, -2f), new(9.5f, -2f), new(27f, 2f), new(33.5f, 2f), new(36.5f, 3.6f), new(43.5f, 3.6f), new(61f, -2f), new(67.5f, -2f), new(70.5f, -3.6f), new(77.5f, -3.6f)],
        [7] = [new(0f, 0f), new(4f, -2f), new(10.5f, -2f), new(31f, 2f), new(37.5f, 2f), new(40.5f, 3.6f), new(47.5f, 3.6f), new(67f, -2f), new(73.5f, -2f), new(76.5f, -3.6f), new(83.5f, -3.6f)],
        [8] = [new(0f, 0f), new(4f, 3f), new(10.5f, 3f), new(35f, -3f), new(41.5f, -3f), new(44.5f, -3.6f), new(51.5f, -3.6f), new(73f, 3f), new(79.5f, 3f), new(82.5f, 3.6f), new(89.5f, 3.6f)],
        [10] = [new(0f, 0f), new(2f, -2f), new(8.5f, -2f), new(26f, 2f), new(32.5f, 2f), new(35.5f, 3.6f), new(42.5f, 3.6f), new(58f, 0f), new(64.5f, 0f), new(67.5f, 3.6f), new(74.5f, 3.6f), new(92f, -2f), new(98.5f, -2f), new(101.5f, -3.6f), new(108.5f, -3.6f)],
        [11] = [new(0f, 0f), new(6.5f, -2f), new(12f, 2f), new(18.5f, 2f), new(44f, 2f), new(50.5f, 2f), new(56f, -2f), new(62.5f, -2f), new(88f, -2f), new(94.5f, -2f), new(98f, 2f), new(104.5f, 2f), new(106.5f, 3.6f), new(113.5f, 3.6f)],
        [12] = [new(0f, 0f), new(3f, 3f), new(9.5f, 3f), new(12.5f, 3.6f), new(19.5f, 3.6f), new(41f, -2f), new(47.5f, -2f), new(51f, 2f), new(57.5f, 2f), new(59.5f, 3.6f), new(66.5f, 3.6f)],
        [13] = [new(0f, 0f), new(1f, -2f), new(7.5f, -2f), new(25f, 2f), new(31.5f, 2f), new(34.5f, 3.6f), new(41.5f, 3.6f), new(55f, 3f), new(61.5f, 3f), new(63.5f, 3.6f), new(70.5f, 3.6f), new(87f, -2f), new(93.5f, -2f), new(95.5f, -3.6f), new(102.5f, -3.6f), new(119f, 2f), new(125.5f, 2f), new(127.5f, 3.6f), new(134.5f, 3.6f)],
        [15] = [new(0f, 0f), new(1f, -2f), new(7.5f, -2f), new(10.5f, -3.6f), new(17.5f, -3.6f), new(35f, -3f), new(41.5f, -3f), new(44.5f, -3.6f), new(51.5f, -3.6f), new(73f, 2f), new(79.5f, 2f), new(82.5f, 3.6f), new(89.5f, 3.6f), new(109f, -2f), new(115.5f, -2f), new(119f, 2f), new(125.5f, 2f), new(126.5f, 3.6f), new(133.5f, 3.6f)],
    };
}
