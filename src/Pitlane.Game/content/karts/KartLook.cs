/*
 * Supplies the materials karts are drawn with: three made per look from its colours, and static
 * ones that all looks share. KartBuilder.RenderersIn finds the painted, suit and helmet parts by
 * comparing materials, so a part has to be given the look's own material to be found.
 */
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content.Karts;

/// <summary>Colours and materials of a kart's parts, shared by every kart built with them.</summary>
public sealed class KartLook
{
    public KartLook(string name, Color body, Color suit, Color helmet)
    {
        Body = new Material(name + "-body", body) { Specular = 0.5f };
        Suit = new Material(name + "-suit", suit);
        Helmet = new Material(name + "-helmet", helmet) { Specular = 0.8f };
    }

    /// <summary>
    /// Also used for the stripe on the driver's helmet, so KartRig.PaintRenderers includes that
    /// stripe.
    /// </summary>
    public Material Body { get; }
    public Material Suit { get; }
    public Material Helmet { get; }

    public static readonly Material Chassis = new("kart-chassis", new Color(0.16f, 0.16f, 0.18f)) { Specular = 0.3f };
    public static readonly Material Tyre = new("kart-tyre", new Color(0.07f, 0.07f, 0.08f));
    public static readonly Material Hub = new("kart-hub", new Color(0.78f, 0.8f, 0.84f)) { Specular = 0.9f };
    public static readonly Material Seat = new("kart-seat", new Color(0.1f, 0.1f, 0.12f));
    public static readonly Material Skin = new("kart-skin", new Color(0.93f, 0.74f, 0.6f));
    public static readonly Material Visor = new("kart-visor", new Color(0.05f, 0.07f, 0.12f)) { Specular = 1f };
    public static readonly Material Engine = new("kart-engine", new Color(0.45f, 0.45f, 0.48f)) { Specular = 0.6f };
}
