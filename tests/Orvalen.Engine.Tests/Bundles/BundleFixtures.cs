/*
 * Builds bundle writers, and the small PNG and WAV bytes that go into them, as input for tests.
 * EveryKind chains assets of eight kinds, and the later ones point to earlier ones by name, so
 * that a load has references to resolve. Callers turn a writer into bytes with ToArray and hand
 * those to Bundle.FromBytes.
 */
using System.Numerics;

namespace Orvalen.Engine.Tests.Bundles;

/// <summary>Small bundles holding every kind, shared by the bundle and cache tests.</summary>
internal static class BundleFixtures
{
    /// <summary>A 2 × 2 opaque red PNG.</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAEUlEQVR4nGM4ISf3H4QZYAwARzQIDWbIDqkAAAAASUVORK5CYII=");

    public static byte[] Wav => WavDecoder.Encode([1, 2, 3, 4], 1, 8000);

    /// <summary>
    /// The order of the calls matters: tests index the loaded assets by position, and the texture,
    /// being second, is stored as assets/00001.png.
    /// </summary>
    public static BundleWriter EveryKind(string name = "every") => new BundleWriter(name)
        .AddText("readme", "héllo")
        .AddTexture("face", Png)
        .AddSprite("face_s", new SpriteDescription("face", 0, 0, 2, 2, new Vector2(0.5f, 0f), 50))
        .AddMaterial("facemat", new MaterialDescription("Custom/WithMaskPremultiplied", new Vector4(1, 0.5f, 0.25f, 1))
        {
            Textures = new Dictionary<string, string> { ["_MainTex"] = "face", ["_MaskTex"] = "face" },
            Floats = new Dictionary<string, float> { ["_Range"] = 0.75f },
        })
        .AddFont("font", [0, 1, 0, 0, 9, 9])
        .AddAudio("beep", Wav)
        .AddTemplate("part", new TemplateNode
        {
            Name = "part",
            Position = new Vector3(1, 2, 3),
            Rotation = new Vector3(0, 90, 0),
            Scale = new Vector3(2, 2, 1),
            Layer = 5,
            Children =
            {
                new TemplateNode
                {
                    Name = "child",
                    Active = false,
                    SpriteRenderer = new SpriteRendererDescription("face_s", new Vector4(1, 1, 1, 0.5f), "Figure", 3, "facemat"),
                },
            },
        })
        .AddBytes("blob", [9, 8, 7]);

    /// <summary>
    /// One name serves as both the bundle's name and its single asset's name.
    /// </summary>
    public static BundleWriter Sound(string name, double seconds = 0.1) =>
        new BundleWriter(name).AddAudio(name, WavDecoder.Encode(new ToneClip(name, seconds).Samples, 1, ToneClip.Rate));
}
