using System.Text.Json.Serialization;

namespace Roost.Game.Data;

/// <summary>
/// The identity of a bird skin: the bird (colour id + 1) and its 0-based skin. Equal when both ids are,
/// which the owned-list membership tests rely on. Stored as {"idBird": int, "idSkin": int}.
/// </summary>
public sealed record BirdSkin
{
    public BirdSkin() { }

    public BirdSkin(int idBird, int idSkin)
    {
        this.idBird = idBird;
        this.idSkin = idSkin;
    }

    [JsonPropertyName("idBird")]
    public int idBird { get; set; }

    [JsonPropertyName("idSkin")]
    public int idSkin { get; set; }
}
