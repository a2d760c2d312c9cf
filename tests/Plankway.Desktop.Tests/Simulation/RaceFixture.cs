namespace Plankway.Desktop.Tests.Simulation;

/// <summary>
/// A content folder with a main scene (input, catalogue of two levels, game flow, screen manager with
/// no screens) and two small levels along +z, with one AI runner each:
/// <list type="bullet">
/// <item>Level 1: two islands with 8 units of water between them (z 25 to 33). Straight ahead of the
///   player's runner there is no gate; the +14 gate stands 3 to the left and the +2 gate 3 to the right,
///   so running straight on drowns and only a runner steered left gets across.</item>
/// <item>Level 2: the same islands, a +14 gate straight ahead and a wrecking ball swinging across the
///   middle before it.</item>
/// </list>
/// The runner runs at 8 on ground and 6 over water, lays a plank every 0.1 s and jumps for 0.4 s.
/// </summary>
internal sealed class RaceFixture : IDisposable
{
    private readonly TempFolder _folder = new();

    public RaceFixture()
    {
        _folder.Write("content/Scenes/Main.json", """
            { "name": "Main",
              "children": [
                { "name": "Main Camera", "tag": "MainCamera", "position": [0, 8, -11], "rotation": [29, 0, 0], "components": [ { "type": "Camera" } ] },
                { "name": "InputController", "components": [ { "type": "InputController" } ] },
                { "id": "levels", "name": "LevelManager", "components": [ { "type": "LevelManager", "_noOfLevels": 2 } ] },
                { "name": "GameManager", "components": [ { "type": "GameManager", "_levelManager": "@levels" } ] },
                { "name": "UI", "components": [ { "type": "Canvas" }, { "type": "UIManager" } ] } ] }
            """);
        _folder.Write("content/Racers/Plank.json", """
            { "name": "Plank",
              "components": [
                { "type": "MeshRenderer" },
                { "type": "PhysicsBody", "IsKinematic": true, "UseGravity": false },
                { "type": "Plank", "rb": "@" } ] }
            """);
        _folder.Write("content/Racers/Player.json", Runner("Player", "Player", """
            { "type": "PlayerController", "runningSpeed": 8, "runningSpeedOnWater": 6, "pathGenOffset": 0.1,
              "deathDelay": 0.5, "afterJumpDelay": 0.4, "dressColor": "#3366FF", "waterSplash": "@me/Splash",
              "rb": "@", "stackController": "@me/Stack", "pathCreator": "@me/Builder", "crown": "@me/Crown", "horizontalLaziness": 2 }
            """));
        _folder.Write("content/Racers/Rival.json", Runner("Rival", "Enemy", """
            { "type": "EnemyAI", "moveSpeed": 8.6, "moveSpeedOnWater": 6, "pathGenOffset": 0.1, "deathDelay": 0.5, "afterJumpDelay": 0.4,
              "dressColor": "#FF5533", "waterSplash": "@me/Splash", "rb": "@", "stackController": "@me/Stack",
              "planksPathCreator": "@me/Builder", "crown": "@me/Crown", "endOfPathInstruction": "Stop" }
            """));
        _folder.Write("content/Levels/Level_1.json", Level("""
            { "name": "GateLeft", "position": [-3, 0, 10], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [2.6, 2, 0.4] }, { "type": "Gate", "gateValue": 14 } ] },
            { "name": "GateRight", "position": [3, 0, 10], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [2.6, 2, 0.4] }, { "type": "Gate", "gateValue": 2 } ] },
            """, rivalX: 5));
        _folder.Write("content/Levels/Level_2.json", Level("""
            { "name": "Swing", "position": [0, 5, 14], "components": [ { "type": "WreckBall" } ],
              "children": [ { "name": "Ball", "tag": "blade", "position": [0, -4.5, 0], "components": [ { "type": "SphereCollider", "IsTrigger": true, "Radius": 0.8 } ] } ] },
            { "name": "GateMiddle", "position": [0, 0, 20], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [2.6, 2, 0.4] }, { "type": "Gate", "gateValue": 14 } ] },
            """, rivalX: 5));
    }

    public string ContentDir => _folder.File("content");

    public string DataDir => _folder.File("data");

    public void Dispose() => _folder.Dispose();

    private static string Runner(string name, string tag, string controller) => $$"""
        { "id": "me", "name": "{{name}}", "tag": "{{tag}}",
          "components": [
            { "type": "PhysicsBody", "IsKinematic": true, "UseGravity": false },
            { "type": "BoxCollider", "Size": [0.6, 1.8, 0.6] },
            {{controller}} ],
          "children": [
            { "name": "Stack", "position": [0, 1, -0.4], "components": [ { "type": "StackController", "logRef": "$Racers/Plank" } ] },
            { "name": "Builder", "components": [ { "type": "PathCreator", "plankParent": "@me/Builder/Spot" } ],
              "children": [ { "name": "Spot", "position": [0, -0.05, 0.6] } ] },
            { "name": "Splash", "components": [ { "type": "ParticleEffect" } ] },
            { "name": "Crown", "position": [0, 2, 0], "components": [ { "type": "CrownController" } ] } ] }
        """;

    // Two islands, the finish on the second, the player at the origin and a rival running straight up its lane.
    private static string Level(string course, int rivalX) => $$"""
        { "components": [ { "type": "Level", "finishLine": "@finish", "crowns": ["@player/Crown", "@rival/Crown"] } ],
          "children": [
            { "name": "IslandA", "tag": "ground", "position": [0, 0, 10], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [14, 2, 30] } ] },
            { "name": "IslandB", "tag": "ground", "position": [0, 0, 43], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [14, 2, 20] } ] },
            {{course}}
            { "id": "finish", "name": "Finish", "tag": "finishline", "position": [0, 0, 48], "components": [ { "type": "BoxCollider", "IsTrigger": true, "Size": [14, 2, 0.5] } ] },
            { "id": "player", "template": "Racers/Player", "position": [0, 0, 0], "set": { "PlayerController": { "playerTargetObject": "@pacer" } } },
            { "id": "pacer", "name": "Pacer", "position": [0, 0, 0] },
            { "id": "rival", "template": "Racers/Rival", "position": [{{rivalX}}, 0, 0], "set": { "EnemyAI": { "pathCreator": "@route" } } },
            { "id": "route", "name": "Route",
              "components": [ { "type": "SmoothPathComponent" },
                             { "type": "EnemyPathCreator", "pathCreator": "@route", "listOfWayPoints": [ { "points": ["@route/A", "@route/B"] } ] } ],
              "children": [ { "name": "A", "position": [{{rivalX}}, 0, 0] }, { "name": "B", "position": [{{rivalX}}, 0, 60] } ] } ] }
        """;
}
