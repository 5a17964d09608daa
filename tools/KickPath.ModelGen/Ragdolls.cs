using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace KickPath.ModelGen;

/// <summary>
/// The ragdoll bodies that replace a fallen character or pin, and the materials their looks wear. The humanoid ones
/// follow the kicker's ("Prefs/PlayerRigidbody": parts named and placed like the rig's bones, so they take the pose
/// the character fell in) in the character's own kit; the pin's is one body drawn with the pin's own mesh.
/// </summary>
internal static class Ragdolls
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, IndentSize = 2 };

    /// <summary>"Prefs/PlayerRigidbody" in another character's kit, named "Prefs/{Name}Ragdoll".</summary>
    public static string Humanoid(string playerRagdoll, Look look)
    {
        var root = JsonNode.Parse(playerRagdoll, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        root["root"]!["name"] = look.Name + "Ragdoll";
        Restyle(root["root"]!, look, false);
        string header = look.Gloves is null
            ? $"// The {look.Name.ToLowerInvariant()} knocked down: the kicker's jointed ragdoll in the {look.Name.ToLowerInvariant()}'s kit, parts named and placed like the\n// rig's bones so it takes the pose the character fell in. The hips come first: they take the hit.\n"
            : $"// The {look.Name.ToLowerInvariant()} knocked down: the kicker's jointed ragdoll in the keeper's kit with big gloves, parts named and\n// placed like the rig's bones so it takes the pose the character fell in. The hips come first: they take the hit.\n";
        return header + "// Written by tools/KickPath.ModelGen; change it there.\n" + root.ToJsonString(Indented) + "\n";
    }

    /// <param name="hand">Inside a hand's look, which a goalkeeper's glove replaces.</param>
    private static void Restyle(JsonNode node, Look look, bool hand)
    {
        if (node is JsonObject obj)
        {
            hand |= obj["name"]?.GetValue<string>() == "Hand Look";
            if (hand && look.Gloves is not null && obj["scale"] is JsonArray scale)
            {
                for (int i = 0; i < scale.Count; i++)
                {
                    scale[i] = Round(scale[i]!.GetValue<float>() * 1.6f);
                }
            }

            foreach (var key in obj.Select(p => p.Key).ToList())
            {
                var value = obj[key];
                if (key == "Material" && value?.GetValue<string>() is { } path && path.StartsWith("Materials/Kicker", StringComparison.Ordinal))
                {
                    obj[key] = hand && look.Gloves is { } gloves ? "Materials/" + gloves.Name : "Materials/" + look.Name + path["Materials/Kicker".Length..];
                }
                else if (value is not null)
                {
                    Restyle(value, look, hand);
                }
            }
        }
        else if (node is JsonArray array)
        {
            foreach (var item in array)
            {
                if (item is not null)
                {
                    Restyle(item, look, hand);
                }
            }
        }
    }

    private static float Round(float v) => MathF.Round(v, 3);

    /// <summary>A knocked-over pin: one body about its foot, drawn with the pin's mesh in its own materials.</summary>
    public static string Pin() =>
        """
        // A knocked-over pin: one heavy body standing on its foot like the pin it replaces, drawn with the pin's own mesh.
        // Written by tools/KickPath.ModelGen; change it there.
        {
          "kind": "template",
          "root": {
            "name": "PinRagdoll",
            "layer": "Ragdoll",
            "children": [
              {
                "name": "Base",
                "layer": "Ragdoll",
                "components": [
                  { "type": "CapsuleCollider", "fields": { "Radius": 0.28, "Height": 1.42, "Center": [0, 0.71, 0] } },
                  { "type": "RigidBody", "fields": { "Mass": 2, "AngularDrag": 0.3 } }
                ],
                "children": [
                  {
                    "name": "Pin Look",
                    "layer": "Ragdoll",
                    "components": [
                      {
                        "type": "MeshRenderer",
                        "fields": { "Mesh": "Models/Pin/Pin", "Materials": ["Models/Pin/PinWhite", "Models/Pin/PinStripe", "Models/Pin/PinFace"] }
                      }
                    ]
                  }
                ]
              }
            ]
          }
        }

        """;

    /// <summary>A material file for a look's part, as the ragdolls name it.</summary>
    public static string Material(MaterialPlan m) => string.Create(CultureInfo.InvariantCulture,
        $"// Written by tools/KickPath.ModelGen with the model of the same colours; change it there.\n{{ \"kind\": \"material\", \"fields\": {{ \"Color\": [{m.Color.R}, {m.Color.G}, {m.Color.B}], \"Shininess\": {m.Shininess} }} }}\n");

    public static byte[] Utf8(string text) => new UTF8Encoding(false).GetBytes(text);
}
