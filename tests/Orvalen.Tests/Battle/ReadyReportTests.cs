using System.Collections;
using Orvalen.Models;

namespace Orvalen.Tests.Battle;

[Collection(DuelStateCollection.Name)]
public sealed class ReadyReportTests : IDisposable
{
    private readonly DuelScope scope = new(PlayerState.OtherAvatarChecking);
    private readonly List<IEnumerator> running = [];
    private int sent;

    public ReadyReportTests()
    {
        // A frame host: the first step inside the start, one step per frame after.
        ReadyReport.StartRoutine = routine =>
        {
            if (routine.MoveNext()) running.Add(routine);
        };
        ReadyReport.Send = () => sent++;
        DuelScope.Build(2);
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            running.RemoveAll(routine => !routine.MoveNext());
    }

    public void Dispose()
    {
        scope.Dispose();
        ReadyReport.StartRoutine = static routine => routine.MoveNext();
        ReadyReport.Send = static () => { };
    }

    [Theory]
    [InlineData(PlayerState.Battle)]
    [InlineData(PlayerState.Tutorial)]
    public void InTheDuelItIsSentInsideTheCall(PlayerState state)
    {
        scope.State = state;
        Game.Instance.PlayerEntrant!.CsSetReady();
        Assert.Equal(1, sent);
        Assert.Empty(running);
    }

    [Fact]
    public void WhileAvatarsAreCheckedItWaitsForTheFirstFrameInBattle()
    {
        Game.Instance.PlayerEntrant!.CsSetReady();
        Frames(50);
        Assert.Equal(0, sent);

        scope.State = PlayerState.Battle;
        Assert.Equal(0, sent);
        Frames(1);
        Assert.Equal(1, sent);
        Frames(5);
        Assert.Equal(1, sent);
        Assert.Empty(running);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReportWhoseDuelIsGoneIsNeverSent(bool replaced)
    {
        Game.Instance.PlayerEntrant!.CsSetReady();
        Frames(3);

        if (replaced) Game.ResetInstance();
        else Game.ResetData();
        Frames(1);
        Assert.Empty(running);

        DuelScope.Build(2);
        scope.State = PlayerState.Battle;
        Frames(3);
        Assert.Equal(0, sent);
    }
}
