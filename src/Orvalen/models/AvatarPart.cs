/*
 * Turns rows of the avatar-part table into parts that are looked up by id, and keeps the list of
 * parts offered at registration. InitData hands UpdateParam to MasterRows, and UpdateParam fills
 * one part from one row, decoding its tint before deriving the icon name and layers, because a
 * skin's icon is named after its tint. SetRegisterParts resolves ids through that table, so the
 * rows must be loaded first. Table and offer list both sit in context slots, while one static lock
 * guards the offer list.
 */
using System.Globalization;
using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>One wearable avatar part's master data, with its tint, icon name and picture layers.</summary>
public class AvatarPart
{
    private static readonly ContextSlot<MasterTable<AvatarPart>> table = new(static _ => new MasterTable<AvatarPart>());
    private static readonly ContextSlot<List<AvatarPart>> registerParts = new(static _ => new List<AvatarPart>());
    private static readonly Lock registerGate = new();

    internal int id;
    internal string name = "";
    internal string image = "";
    internal int type;
    internal Vector4 color = Vector4.One;
    internal int powerType;
    internal int power;
    internal int duration;
    internal string caption = "";
    internal string material = "";
    internal string iconImage = "";
    internal List<int> equipLayers = [];

    public AvatarPart(int id) => this.id = id;

    public int PartsID => id;
    public string Name => name;
    public string Image => image;

    /// <summary>The part type, <see cref="Const.AptBHair"/> to <see cref="Const.AptAOthers"/>.</summary>
    public int Type => type;

    /// <summary>The tint as red, green, blue, alpha in 0..1.</summary>
    public Vector4 Color => color;
    public int PowerType => powerType;
    public int Power => power;
    public int Duration => duration;
    public string Caption => caption;
    public string Material => material;
    public string IconImage => iconImage;

    /// <summary>The picture layers the part occupies.</summary>
    public List<int> EquipLayers => equipLayers;

    public static void InitData(AvatarPartParam?[]? rows) => MasterRows.Apply(rows, nameof(AvatarPart), UpdateParam);

    public static void UpdateParam(AvatarPartParam row)
    {
        // A row whose id is already in the table overwrites that part's fields in place, so
        // holders of the part see the new values.
        var part = table.Value.GetOrAdd(row.id, id => new AvatarPart(id));
        part.name = row.name ?? "";
        part.image = row.image ?? "";
        part.type = row.parts_type;
        part.color = DecodeColor(row.color);
        part.powerType = row.power_type;
        part.power = row.power;
        part.duration = row.duration;
        part.caption = row.caption ?? "";
        part.material = (row.material ?? "").Replace(".mat", "", StringComparison.Ordinal);
        (part.iconImage, part.equipLayers) = IconAndLayers(row.id, part.image, part.type, part.color);
    }

    /// <summary>The part of <paramref name="id"/>, or none: there is no fallback part.</summary>
    public static AvatarPart? ID(int id) => table.Value.Find(id);

    /// <summary>Appends the parts of a registration offer; an unknown id is skipped and logged.</summary>
    public static void SetRegisterParts(int[] ids)
    {
        // Held for the whole batch, so two offers cannot interleave; parts are appended without a
        // duplicate check.
        lock (registerGate)
        {
            foreach (int id in ids)
            {
                if (ID(id) is { } part)
                    registerParts.Value.Add(part);
                else
                    Logger.Write(LogLevel.LogYellow, "AvatarPart: no part", id, "to offer at registration");
            }
        }
    }

    /// <summary>The parts offered at registration, in the order offered.</summary>
    public static AvatarPart[] GetRegisterParts()
    {
        // Returns a copy, so callers can enumerate it without the lock while later offers are
        // appended.
        lock (registerGate) return [.. registerParts.Value];
    }

    // RRRGGGBBB, each channel stored inverted: 0 is full, 255 is none.
    internal static Vector4 DecodeColor(int c)
    {
        // For example, 255128000 splits into 255, 128 and 0, giving red 0, green 127/255 and blue
        // 1. A channel above 255 would come out negative, as nothing clamps it.
        float red = (255 - c / 1000000 % 1000) / 255f;
        float green = (255 - c / 1000 % 1000) / 255f;
        float blue = (255 - c % 1000) / 255f;
        return new Vector4(red, green, blue, 1f);
    }

    private static (string Icon, List<int> Layers) IconAndLayers(int id, string image, int type, Vector4 color)
    {
        var layers = new List<int>();
        string baseName = "";
        foreach (var piece in image.Split('|', '+'))
        {
            // "hat_p3|hat_p12" yields layers 3 and 12 and the base name "hat". Pieces without "_p"
            // are passed over silently, so an empty image gives no layers.
            int at = piece.LastIndexOf("_p", StringComparison.Ordinal);
            if (at < 0) continue;
            if (!int.TryParse(piece.AsSpan(at + 2), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int layer))
            {
                Logger.Write(LogLevel.LogYellow, "AvatarPart: skipped picture piece", piece, "of part", id);
                continue;
            }
            layers.Add(layer);
            // The last piece with a valid layer number names the icon.
            baseName = piece[..at];
        }
        // A skin's icon name comes from its tint instead, though its layers are still read from
        // the image.
        if (type == Const.AptBSkin)
            baseName = "#" + Channel(color.X) + Channel(color.Y) + Channel(color.Z);
        return ("icon_" + baseName, layers);
    }

    /// <summary>
    /// Lower-case hex without zero padding: 0 gives "0" and 1 gives "ff".
    /// </summary>
    private static string Channel(float value) => ((int)(value * 255)).ToString("x", CultureInfo.InvariantCulture);
}
