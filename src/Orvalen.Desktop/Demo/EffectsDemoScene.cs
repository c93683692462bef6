using System.Numerics;
using Orvalen.Engine;

namespace Orvalen.Desktop.Demo;

/// <summary>
/// Every effect preset in a 7 × 6 grid, seen by an orthographic camera; one-shot effects are replayed every
/// quarter second so a picture taken at any frame shows all of them. Cell rectangles are fixed for the window test.
/// </summary>
public static class EffectsDemoScene
{
    public const string Name = "EffectsDemo";
    public const int Columns = 7, Rows = 6;
    public static readonly Color Background = new(0.05f, 0.05f, 0.08f, 1);

    private const float HalfHeight = 3f;

    public static void Register(GameHost host) => host.Scenes.Register(Name, _ => Build(host));

    /// <summary>The screen rectangle of a cell (pixels from the bottom left at 1280 × 720).</summary>
    public static RectInt Cell(int index, int width = 1280, int height = 720)
    {
        int column = index % Columns, row = index / Columns;
        int w = width / Columns, h = height / Rows;
        return new RectInt(column * w, height - (row + 1) * h, w, h);
    }

    private static void Build(GameHost host)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = HalfHeight;
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.BackgroundColor = Background;
        Camera.Main = camera;

        var cellHeight = 2 * HalfHeight / Rows;
        var cellWidth = cellHeight * 1280f / 720f * Rows / Columns;
        var left = -cellWidth * Columns / 2;
        for (var i = 0; i < ParticlePresets.Kinds.Count; i++)
        {
            var kind = ParticlePresets.Kinds[i];
            var effect = host.Resources.Instantiate(ParticlePresets.PathPrefix + kind)!;
            effect.Transform.Position = new Vector3(left + (i % Columns + 0.5f) * cellWidth, HalfHeight - (i / Columns + 0.5f) * cellHeight, 0);
            effect.Transform.LocalScale = new Vector3(0.28f);
            if (!ParticlePresets.IsLooping(kind))
                effect.AddComponent<Replayer>();
        }
    }

    /// <summary>Restarts a one-shot effect the way the duel does: deactivate, then activate.</summary>
    public sealed class Replayer : Component
    {
        /// <summary>Shorter than the shortest hit, so no cell is ever empty for long.</summary>
        public const float ReplayEvery = 0.25f;

        private float elapsed;

        protected internal override void OnUpdate()
        {
            elapsed += Host.Time.DeltaTime;
            if (elapsed < ReplayEvery)
                return;
            elapsed = 0;
            foreach (var child in Transform.Children.ToArray())
            {
                child.SceneObject.SetActive(false);
                child.SceneObject.SetActive(true);
            }
        }
    }
}
