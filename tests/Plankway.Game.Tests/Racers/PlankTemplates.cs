using System.Globalization;

namespace Plankway.Game.Tests;

/// <summary>
/// The plank template the stack and runner tests copy: a renderer for the colour, a kinematic body
/// without gravity (as it rides on a back), the plank with a pop-up to 1.5 and back over 0.1 s each
/// way, and a ripple effect on a child.
/// </summary>
internal static class PlankTemplates
{
    public const string Name = "Racers/Plank";
    public const float PopupScale = 1.5f;
    public const float PopupTime = 0.1f;

    public static string Plank(bool active = true) => $$"""
        { "name": "Plank", "active": {{(active ? "true" : "false")}},
          "components": [
            { "type": "MeshRenderer" },
            { "type": "PhysicsBody", "IsKinematic": true, "UseGravity": false },
            { "type": "Plank", "rb": "@", "fixedJoint": "@", "rippleEffect": "@./Ripple",
              "initialScale": [1, 1, 1], "popupScale": [{{F(PopupScale)}}, {{F(PopupScale)}}, {{F(PopupScale)}}], "popupTime": {{F(PopupTime)}} } ],
          "children": [ { "name": "Ripple", "components": [ { "type": "ParticleEffect" } ] } ] }
        """;

    private static string F(float value) => value.ToString(CultureInfo.InvariantCulture);
}
