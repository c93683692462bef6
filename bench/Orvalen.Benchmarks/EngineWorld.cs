using System.Collections;
using System.Numerics;
using Orvalen.Engine;
using Orvalen.Engine.Tweening;

namespace Orvalen.Benchmarks;

/// <summary>A component with a cheap per-frame step that moves its object (so world caches go stale).</summary>
public sealed class Drifter : Component
{
    private float phase;

    protected internal override void OnUpdate()
    {
        phase += Host.Time.DeltaTime;
        Transform.LocalPosition = new Vector3(MathF.Sin(phase), 0, 0);
    }
}

/// <summary>A component with no per-frame step.</summary>
public sealed class Inert : Component
{
    public Transform? Link;
    public int Value;
}

/// <summary>Builds the benchmark worlds on a headless host.</summary>
internal static class EngineWorld
{
    /// <summary>Chains of <paramref name="depth"/> objects, all returned in order; those whose index is below <paramref name="updating"/> drift.</summary>
    public static List<SceneObject> Chains(int objects, int depth, int updating)
    {
        var all = new List<SceneObject>();
        var made = 0;
        while (made < objects)
        {
            Transform? parent = null;
            for (var level = 0; level < depth && made < objects; level++, made++)
            {
                var sceneObject = new SceneObject("o" + made);
                all.Add(sceneObject);
                if (parent is not null) sceneObject.Transform.SetParent(parent, keepWorldPose: false);
                if (made < updating) sceneObject.AddComponent<Drifter>();
                parent = sceneObject.Transform;
            }
        }
        return all;
    }

    /// <summary>Routines that wait half a second, again and again.</summary>
    public static void WaitingRoutines(Component host, int count)
    {
        var wait = new WaitForSeconds(0.5f);
        IEnumerator Loop()
        {
            while (true) yield return wait;
        }
        for (var i = 0; i < count; i++) host.StartRoutine(Loop());
    }

    /// <summary>A root with <paramref name="objects"/> objects below it in a shallow tree and <paramref name="components"/> components spread over them, some linking to each other.</summary>
    public static SceneObject Template(int objects, int components)
    {
        var all = new List<SceneObject> { new("template") };
        for (var i = 1; i < objects; i++)
        {
            var child = new SceneObject("part" + i);
            child.Transform.SetParent(all[(i - 1) / 4].Transform, keepWorldPose: false);
            all.Add(child);
        }
        for (var i = 0; i < components; i++)
        {
            var inert = all[i % objects].AddComponent<Inert>();
            inert.Value = i;
            inert.Link = all[(i * 7) % objects].Transform;
        }
        return all[0];
    }

    /// <summary>
    /// Endless tweens on objects from <paramref name="first"/> on: 100 three-step sequences (300 tweens),
    /// 200 Catmull-Rom paths and 1,500 plain moves, scales and turns: 2,000 running tweens.
    /// </summary>
    public static void RunningTweens(IReadOnlyList<SceneObject> objects, int first)
    {
        var next = first;
        Vector3[] path = [new(1, 1, 0), new(2, 0, 1), new(0, -1, 2), new(0, 0, 0)];
        for (var i = 0; i < 100; i++)
        {
            var t = objects[next++].Transform;
            new Sequence()
                .Append(t.MoveTo(new Vector3(1, 0, 0), 0.5f))
                .Append(t.ScaleTo(1.5f, 0.5f))
                .Append(t.RotateTo(new Vector3(0, 90, 0), 0.5f))
                .WithLoops(-1);
        }
        for (var i = 0; i < 200; i++) objects[next++].Transform.PathTo(path, 2f).WithLoops(-1);
        for (var i = 0; i < 1500; i++)
        {
            var t = objects[next++].Transform;
            Tween tween = (i % 3) switch
            {
                0 => t.MoveTo(new Vector3(0, 1, 0), 1f),
                1 => t.ScaleTo(2f, 1f),
                _ => t.RotateBy(new Vector3(0, 0, 90), 1f),
            };
            tween.WithLoops(-1, LoopMode.BackAndForth);
        }
    }
}
