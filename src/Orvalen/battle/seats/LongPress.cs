namespace Orvalen.Battle;

/// <summary>A press that fires once when it has lasted a given time, however long it lasts after.</summary>
public sealed class LongPress
{
    /// <summary>Seconds the current press has lasted.</summary>
    public float TouchTime { get; private set; }

    public bool TouchDown { get; private set; }

    /// <summary>Set once the current press has fired.</summary>
    public bool LongTouchDown { get; private set; }

    public void Down()
    {
        TouchTime = 0;
        TouchDown = true;
    }

    public void Up()
    {
        TouchTime = 0;
        TouchDown = false;
        LongTouchDown = false;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds: true in the frame the press first reaches <paramref name="limit"/>.</summary>
    public bool Step(float dt, float limit)
    {
        if (!TouchDown) return false;
        TouchTime += dt;
        if (LongTouchDown || TouchTime < limit) return false;
        LongTouchDown = true;
        return true;
    }
}
