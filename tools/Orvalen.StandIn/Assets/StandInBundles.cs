using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Orvalen.Engine;

namespace Orvalen.StandIn.Assets;

/// <summary>
/// The asset bundles the stand-in's asset server publishes, made with the engine's bundle writer: one
/// template bundle per kind of avatar part (a template for every name the part images give), icon sprite
/// bundles, a masked frame picture, the board figures' pictures with their materials and masks, a tune per
/// music path and an effect per sound-effect path, and one "other" bundle. The hash list is written from the generated files. Output is cached on disk under a
/// fingerprint of the generator and its input, so later starts only read it back.
/// </summary>
public sealed class StandInBundles
{
    /// <summary>Raise it whenever the generated content changes, so stale caches are not reused.</summary>
    public const int GeneratorVersion = 4;

    public const string HashListName = "AssetBundleHashs.txt";

    /// <summary>The music paths the sound tables name (lower case, as the client looks them up).</summary>
    public static readonly IReadOnlyList<string> Tunes =
    [
        "ovbgm1", "ovbgm2", "ovbgm3", "ovbgm4", "bgm000", "bgm001", "bgm002", "bgm003", "bgm004", "bgm005", "bgm006",
        "bgm007", "bgm008", "bgm009", "bgm010", "bgm011", "bgm012", "bgm013",
    ];

    /// <summary>The effect names of the sound tables; their bundle paths are "se/" and the name in lower case.</summary>
    public static readonly IReadOnlyList<string> Effects =
    [
        "Beep1", "Beep2", "Beep3", "Button1", "Button2", "Growth", "PointDown", "PointUp", "Popup", "Select1", "Select2",
        "Select3", "Select4", "Select5", "Unlock", "CardCut1", "CardCut2", "CardCut3", "CardDeal1", "CardDeal2", "CardDeal3",
        "CardDealShort1", "CardDealShort2", "CardDealShort3", "CardDealShort4", "CardSearch", "CardShuffle0", "CardShuffle1",
        "CardSteal1", "CardSteal2", "CardSwipe1", "ChangePhase", "Dice", "Power", "ResultLose1", "ResultLose2", "ResultLose3",
        "ResultWin1", "ResultWin2", "HighLowWin", "HighLowLose", "Shooting1", "Shooting2", "Shooting3", "Shooting4", "Slash",
        "Quake",
    ];

    public const string FrameName = "frame";

    /// <summary>The figures' stand-in for a missing picture, and its material: what the figure view falls back to.</summary>
    public const string SilhouetteName = "monster_001_fig";
    public const string SilhouetteMaterial = "monster_piece_match_01";
    public const string FiguresBundle = "sprite/figures";
    public const string FacesBundle = "sprite/chara_faces";
    public const string PartMaterial = "avatar_parts";

    private StandInBundles(IReadOnlyList<(string Path, byte[] Bytes)> bundles)
    {
        Bundles = bundles;
        HashListText = HashList.Write(bundles.Select(b => (b.Path, BundleHash.Of(b.Bytes))));
    }

    /// <summary>Every bundle by its path below the bundle folder, in hash-list order.</summary>
    public IReadOnlyList<(string Path, byte[] Bytes)> Bundles { get; }

    public string HashListText { get; }

    /// <summary>The bundle folder of a build below the asset server's base: "1_00/Android/AssetBundles/".</summary>
    public static string FolderPath(int major, int minor) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}/Android/AssetBundles/", major, minor);

    /// <summary>Routes the hash list and every bundle under the build's bundle folder.</summary>
    public void ServeOn(Action<string, byte[]> serve, int major, int minor)
    {
        ArgumentNullException.ThrowIfNull(serve);
        var folder = FolderPath(major, minor);
        serve(folder + HashListName, Encoding.UTF8.GetBytes(HashListText));
        foreach (var (path, bytes) in Bundles) serve(folder + path, bytes);
    }

    /// <summary>The template names the composer takes from a part's image text: after "|" when present, cut at "+".</summary>
    public static IEnumerable<string> TemplateNames(string image)
    {
        var pieces = image.Split('|');
        return (pieces.Length >= 2 ? pieces[1] : pieces[0]).Split('+').Where(n => n.Length > 0);
    }

    /// <summary>The parts of an avatar-part table's JSON text ({Version, Array}).</summary>
    public static IEnumerable<StandInPart> PartsOf(string tableJson)
    {
        using var document = JsonDocument.Parse(tableJson);
        foreach (var row in document.RootElement.GetProperty("Array").EnumerateArray())
            yield return new StandInPart(
                row.TryGetProperty("image", out var image) ? image.GetString() ?? "" : "",
                row.TryGetProperty("parts_type", out var type) ? type.GetInt32() : 0,
                row.TryGetProperty("color", out var color) ? color.GetInt32() : 0);
    }

    /// <summary>The talking faces a library table's JSON text ({Version, Array}) names: picture and material per entry.</summary>
    public static IEnumerable<StandInFace> FacesOf(string libraryTableJson)
    {
        using var document = JsonDocument.Parse(libraryTableJson);
        foreach (var row in document.RootElement.GetProperty("Array").EnumerateArray())
        {
            var image = row.TryGetProperty("image", out var i) ? i.GetString() ?? "" : "";
            var material = row.TryGetProperty("mat", out var m) ? m.GetString() ?? "" : "";
            if (image.Length > 0) yield return new StandInFace(image, material);
        }
    }

    /// <summary>The figure pictures and materials a card table's JSON text ({Version, Array}) names.</summary>
    public static IEnumerable<StandInFigure> FiguresOf(string cardTableJson)
    {
        using var document = JsonDocument.Parse(cardTableJson);
        foreach (var row in document.RootElement.GetProperty("Array").EnumerateArray())
        {
            var image = row.TryGetProperty("figure_image", out var i) ? i.GetString() ?? "" : "";
            var material = row.TryGetProperty("figure_material", out var m) ? m.GetString() ?? "" : "";
            if (image.Length > 0) yield return new StandInFigure(image, material);
        }
    }

    private static readonly Lazy<StandInBundles> sample = new(() =>
        Cached(Path.Combine(AppContext.BaseDirectory, "GeneratedBundles"),
            SampleMasterData.Languages.SelectMany(language => PartsOf(SampleMasterData.ReadTable(language, "avatar_part"))),
            SampleMasterData.Languages.SelectMany(language => FiguresOf(SampleMasterData.ReadTable(language, "card"))),
            SampleMasterData.Languages.SelectMany(language => FacesOf(SampleMasterData.ReadTable(language, "library")))));

    /// <summary>The bundles for the sample master data's avatar parts and figures (both languages), made once per process and cached beside the stand-in.</summary>
    public static StandInBundles Sample => sample.Value;

    /// <summary>The generated bundles for these parts, from the cache below <paramref name="cacheRoot"/> when it holds them.</summary>
    public static StandInBundles Cached(string cacheRoot, IEnumerable<StandInPart> parts, IEnumerable<StandInFigure>? figures = null,
        IEnumerable<StandInFace>? faces = null)
    {
        var list = parts.Distinct().OrderBy(p => p.Image, StringComparer.Ordinal).ThenBy(p => p.Type).ThenBy(p => p.Color).ToList();
        var figureList = Ordered(figures);
        var faceList = Ordered(faces);
        var folder = Path.Combine(cacheRoot, Fingerprint(list, figureList, faceList));
        if (ReadCache(folder) is { } cached) return cached;
        var made = Generate(list, figureList, faceList);
        WriteCache(folder, made);
        return made;
    }

    private static List<StandInFigure> Ordered(IEnumerable<StandInFigure>? figures) =>
        [.. (figures ?? []).Distinct().OrderBy(f => f.Image, StringComparer.Ordinal).ThenBy(f => f.Material, StringComparer.Ordinal)];

    private static List<StandInFace> Ordered(IEnumerable<StandInFace>? faces) =>
        [.. (faces ?? []).Distinct().OrderBy(f => f.Image, StringComparer.Ordinal).ThenBy(f => f.Material, StringComparer.Ordinal)];

    private static string Fingerprint(IEnumerable<StandInPart> parts, IEnumerable<StandInFigure> figures, IEnumerable<StandInFace> faces)
    {
        var text = new StringBuilder().Append(GeneratorVersion).Append('\n');
        foreach (var p in parts) text.Append(p.Image).Append(',').Append(p.Type).Append(',').Append(p.Color).Append('\n');
        foreach (var f in figures) text.Append("figure ").Append(f.Image).Append(',').Append(f.Material).Append('\n');
        foreach (var f in faces) text.Append("face ").Append(f.Image).Append(',').Append(f.Material).Append('\n');
        text.Append("lobby ").Append(LobbyPictures.Version).Append('\n');
        text.Append("panels ").Append(PanelPictures.Version).Append('\n');
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    private static StandInBundles? ReadCache(string folder)
    {
        var listFile = Path.Combine(folder, HashListName);
        if (!File.Exists(listFile)) return null;
        try
        {
            var list = HashList.Parse(File.ReadAllText(listFile));
            var bundles = new List<(string, byte[])>();
            foreach (var entry in list.Entries)
            {
                var bytes = File.ReadAllBytes(Path.Combine(folder, entry.Path));
                if (BundleHash.Of(bytes) != entry.Hash) return null;
                bundles.Add((entry.Path, bytes));
            }
            return bundles.Count == 0 ? null : new StandInBundles(bundles);
        }
        catch (IOException)
        {
            return null;
        }
    }

    // Written to a fresh folder and renamed into place, so a reader never sees half a cache.
    private static void WriteCache(string folder, StandInBundles made)
    {
        try
        {
            var staging = folder + ".tmp-" + Guid.NewGuid().ToString("N");
            foreach (var (path, bytes) in made.Bundles)
            {
                var file = Path.Combine(staging, path);
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, bytes);
            }
            File.WriteAllText(Path.Combine(staging, HashListName), made.HashListText);
            try
            {
                Directory.Move(staging, folder);
            }
            catch (IOException)
            {
                // Another process got there first; its copy is as good.
                Directory.Delete(staging, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Alert("stand-in bundles: cache not written:", e.Message);
        }
    }

    /// <summary>Makes every bundle anew.</summary>
    public static StandInBundles Generate(IEnumerable<StandInPart> parts, IEnumerable<StandInFigure>? figures = null, IEnumerable<StandInFace>? faces = null)
    {
        var partList = parts.ToList();
        var bundles = new List<(string, byte[])>();
        foreach (var tune in Tunes)
            bundles.Add(("bgm/" + tune, new BundleWriter(tune).AddAudio(tune, Tones.Tune(tune)).ToArray()));
        foreach (var effect in Effects)
        {
            var name = effect.ToLowerInvariant();
            bundles.Add(("se/" + name, new BundleWriter(name).AddAudio(name, Tones.Effect(effect)).ToArray()));
        }

        var templates = partList.SelectMany(p => TemplateNames(p.Image)).Distinct(StringComparer.Ordinal).ToList();
        bool first = true;
        foreach (var kind in templates.GroupBy(n => PartPictures.Parse(n).Kind))
        {
            var writer = new BundleWriter("avatarparts_" + kind.Key);
            if (first)
            {
                writer.AddTexture(PartMaterial + "Alpha", Solid(4, new Color32(255, 255, 255)).EncodeToPng())
                    .AddMaterial(PartMaterial, new MaterialDescription(Looks.MaskPremultiplied, Vector4.One)
                    {
                        Textures = new Dictionary<string, string> { [Material.MaskTextureProperty] = PartMaterial + "Alpha" },
                    });
                first = false;
            }
            foreach (var name in kind) AddTemplate(writer, name);
            bundles.Add(("avatarparts/" + kind.Key, writer.ToArray()));
        }

        foreach (var kind in partList.GroupBy(p => IconKind(p)))
        {
            var writer = new BundleWriter("icons_" + kind.Key);
            foreach (var part in kind.DistinctBy(IconName))
            {
                var icon = Icon(part);
                writer.AddTexture(icon.Name, icon.EncodeToPng())
                    .AddSprite(icon.Name, new SpriteDescription(icon.Name, 0, 0, icon.Width, icon.Height, new Vector2(0.5f)));
            }
            bundles.Add(("sprite/icons_" + kind.Key, writer.ToArray()));
        }
        bundles.Add(("sprite/ui_frame", Frame()));
        bundles.Add((FiguresBundle, Figures(Ordered(figures))));
        if (Ordered(faces) is { Count: > 0 } faceList) bundles.Add((FacesBundle, Faces(faceList)));
        bundles.Add((LobbyPictures.BundlePath, LobbyPictures.Bundle()));
        bundles.Add((PanelPictures.BundlePath, PanelPictures.Bundle()));
        bundles.Add(("other/standin_info", new BundleWriter("standin_info")
            .AddText("standin_info", "Generated by the stand-in asset server; generator version " + GeneratorVersion + ".").ToArray()));
        return new StandInBundles(bundles);
    }

    private static void AddTemplate(BundleWriter writer, string name)
    {
        var canvas = new PixelCanvas(PartPictures.Frame, PartPictures.Frame);
        PartPictures.Draw(canvas, name);
        var area = canvas.Bounds() ?? new RectInt(0, 0, 1, 1);
        var texture = canvas.ToTexture(area, name);
        writer.AddTexture(name, texture.EncodeToPng())
            .AddSprite(name, new SpriteDescription(name, 0, 0, area.Width, area.Height, new Vector2(0.5f)));
        // Placed so the picture sits where it was drawn in the frame, in units of 100 pixels from its centre.
        var centre = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f) - new Vector2(PartPictures.Frame / 2f);
        writer.AddTemplate(name, new TemplateNode
        {
            Name = name,
            Position = new Vector3(centre / 100f, 0),
            SpriteRenderer = new SpriteRendererDescription(name, Vector4.One, "Default", PartPictures.Order(name)),
        });
    }

    private static string IconKind(StandInPart part) =>
        part.Type == SkinType ? "skin" : PartPictures.Parse(TemplateNames(part.Image).FirstOrDefault() ?? "").Kind;

    private const int SkinType = 3;

    /// <summary>"icon_" and the base name of the last picture piece; for skins "#" and the tint in hex.</summary>
    public static string IconName(StandInPart part)
    {
        var baseName = "";
        foreach (var piece in part.Image.Split('|', '+'))
        {
            int at = piece.LastIndexOf("_p", StringComparison.Ordinal);
            if (at >= 0 && int.TryParse(piece.AsSpan(at + 2), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                baseName = piece[..at];
        }
        if (part.Type == SkinType)
        {
            var (r, g, b) = Tint(part.Color);
            baseName = "#" + Hex(r) + Hex(g) + Hex(b);
        }
        return "icon_" + baseName;

        static string Hex(float v) => ((int)(v * 255)).ToString("x", CultureInfo.InvariantCulture);
    }

    /// <summary>RRRGGGBBB with each channel stored inverted, as 0..1.</summary>
    private static (float R, float G, float B) Tint(int c) =>
        ((255 - c / 1000000 % 1000) / 255f, (255 - c / 1000 % 1000) / 255f, (255 - c % 1000) / 255f);

    private static readonly Color32 iconBack = new(238, 232, 220);

    /// <summary>A 96 × 96 tile: the part drawn with its tint on a light rounded square, or a swatch for a skin colour.</summary>
    private static Texture Icon(StandInPart part)
    {
        const int side = 96;
        var (r, g, b) = Tint(part.Color);
        var tile = new PixelCanvas(side, side);
        tile.RoundRect(2, 2, side - 2, side - 2, 16, iconBack);
        if (part.Type == SkinType)
        {
            // A rim keeps a pale swatch visible on the light tile.
            tile.Circle(side / 2f, side / 2f, 34, new Color32(150, 130, 120));
            tile.Circle(side / 2f, side / 2f, 31, new Color32((byte)(r * 255), (byte)(g * 255), (byte)(b * 255)));
        }
        var icon = tile.ToTexture(new RectInt(0, 0, side, side), IconName(part));
        if (part.Type == SkinType) return icon;

        var frame = new PixelCanvas(PartPictures.Frame, PartPictures.Frame);
        foreach (var name in TemplateNames(part.Image).OrderBy(PartPictures.Order)) PartPictures.Draw(frame, name);
        if (frame.Bounds() is not { } area) return icon;
        var picture = frame.ToTexture(area, "part");
        float scale = 76f / Math.Max(area.Width, area.Height);
        var small = picture.Resized(scale);
        int ox = (side - small.Width) / 2, oy = (side - small.Height) / 2;
        for (int y = 0; y < small.Height; y++)
            for (int x = 0; x < small.Width; x++)
            {
                var s = small.GetPixel(x, y);
                if (s.A == 0) continue;
                var d = icon.GetPixel(ox + x, oy + y);
                float a = s.A / 255f;
                icon.SetPixel(ox + x, oy + y, new Color32(
                    (byte)(s.R * r * a + d.R * (1 - a)), (byte)(s.G * g * a + d.G * (1 - a)), (byte)(s.B * b * a + d.B * (1 - a)), 255));
            }
        icon.Apply();
        return icon;
    }

    /// <summary>
    /// One standing picture per figure name, pivoted on its bottom centre, plus the white silhouette; per material
    /// name "NAMEmat" with the mask "NAMEAlpha" (the pools' naming rule), the silhouette's material always among them.
    /// </summary>
    private static byte[] Figures(IReadOnlyList<StandInFigure> figures)
    {
        var writer = new BundleWriter("figures");
        var pictures = figures.Select(f => (Name: f.Image, Silhouette: false)).Append((Name: SilhouetteName, Silhouette: true)).DistinctBy(p => p.Name);
        foreach (var (name, silhouette) in pictures)
        {
            var canvas = new PixelCanvas(PartPictures.FigureWidth, PartPictures.FigureHeight);
            PartPictures.Figure(canvas, name, silhouette);
            var full = new RectInt(0, 0, canvas.Width, canvas.Height);
            writer.AddTexture(name, canvas.ToTexture(full, name).EncodeToPng())
                .AddSprite(name, new SpriteDescription(name, 0, 0, canvas.Width, canvas.Height, new Vector2(0.5f, 0)));
        }
        var materials = figures.Select(f => f.Material).Where(m => m.Length > 0).Append(SilhouetteMaterial).Distinct(StringComparer.Ordinal);
        foreach (var material in materials)
        {
            writer.AddTexture(material + "Alpha", Solid(4, new Color32(255, 255, 255)).EncodeToPng())
                .AddMaterial(material + "mat", new MaterialDescription(Looks.MaskPremultiplied, Vector4.One)
                {
                    Textures = new Dictionary<string, string> { [Material.MaskTextureProperty] = material + "Alpha" },
                });
        }
        return writer.ToArray();
    }

    /// <summary>
    /// One round talking face per library entry, sprite "IMAGE_battle" (the balloon's name for it), with its material
    /// "MATmat" and the round mask "MATAlpha" (the pools' naming rule).
    /// </summary>
    private static byte[] Faces(IReadOnlyList<StandInFace> faces)
    {
        var writer = new BundleWriter("chara_faces");
        var full = new RectInt(0, 0, PartPictures.FaceSide, PartPictures.FaceSide);
        foreach (var face in faces.DistinctBy(f => f.Image))
        {
            var name = face.Image + "_battle";
            var canvas = new PixelCanvas(PartPictures.FaceSide, PartPictures.FaceSide);
            PartPictures.Face(canvas, face.Image);
            writer.AddTexture(name, canvas.ToTexture(full, name).EncodeToPng())
                .AddSprite(name, new SpriteDescription(name, 0, 0, PartPictures.FaceSide, PartPictures.FaceSide, new Vector2(0.5f)));
        }
        foreach (var material in faces.Select(f => f.Material).Where(m => m.Length > 0).Distinct(StringComparer.Ordinal))
        {
            var mask = new PixelCanvas(PartPictures.FaceSide, PartPictures.FaceSide);
            mask.Circle(PartPictures.FaceSide / 2f, PartPictures.FaceSide / 2f, PartPictures.FaceSide / 2f, new Color32(255, 255, 255));
            writer.AddTexture(material + "Alpha", mask.ToTexture(full, material + "Alpha").EncodeToPng())
                .AddMaterial(material + "mat", new MaterialDescription(Looks.MaskPremultiplied, Vector4.One)
                {
                    Textures = new Dictionary<string, string> { [Material.MaskTextureProperty] = material + "Alpha" },
                });
        }
        return writer.ToArray();
    }

    private static Texture Solid(int side, Color32 colour)
    {
        var t = new Texture(side, side);
        t.Fill(colour);
        t.Apply();
        return t;
    }

    /// <summary>The masked picture of the pools' naming rule: sprite "frame", material "framemat", mask "frameAlpha".</summary>
    private static byte[] Frame()
    {
        const int side = 128;
        var picture = new PixelCanvas(side, side);
        picture.Rect(0, 0, side, side, new Color32(70, 110, 180));
        picture.Rect(0, 0, side, side / 2f, new Color32(60, 150, 120));
        picture.Circle(side / 2f, side / 2f, 30, new Color32(250, 220, 110));
        var mask = new PixelCanvas(side, side);
        mask.RoundRect(0, 0, side, side, 28, new Color32(255, 255, 255));
        var full = new RectInt(0, 0, side, side);
        return new BundleWriter("ui_frame")
            .AddTexture(FrameName, picture.ToTexture(full, FrameName).EncodeToPng())
            .AddSprite(FrameName, new SpriteDescription(FrameName, 0, 0, side, side, new Vector2(0.5f)))
            .AddTexture(FrameName + "Alpha", mask.ToTexture(full, FrameName + "Alpha").EncodeToPng())
            .AddMaterial(FrameName + "mat", new MaterialDescription(Looks.MaskPremultiplied, Vector4.One)
            {
                Textures = new Dictionary<string, string> { [Material.MaskTextureProperty] = FrameName + "Alpha" },
            })
            .ToArray();
    }
}

/// <summary>What the generator needs of a library character's talking face: its picture name and its material's base name.</summary>
public readonly record struct StandInFace(string Image, string Material);

/// <summary>What the generator needs of a card's board figure: its picture name and its material's base name.</summary>
public readonly record struct StandInFigure(string Image, string Material);

/// <summary>What the generator needs of an avatar part: its image text, part type and tint.</summary>
public readonly record struct StandInPart(string Image, int Type, int Color);
