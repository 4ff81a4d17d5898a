namespace ZelvoGame.Tests.Player;

public class GameMathTests
{
    [Fact]
    public void GameMath_RadiusAndPointCount()
    {
        // Two circles of radius 3 and 4 have the area of one of radius 5; a unit circle holds 6 points a unit apart.
        Assert.Equal(5f, GameMath.FindNewRadius(3f, 4f), 4);
        Assert.Equal(6, GameMath.FindSpherePointCount(1f, 1f));
        Assert.Equal(63, GameMath.FindSpherePointCount(1f, 0.1f));
    }
}
