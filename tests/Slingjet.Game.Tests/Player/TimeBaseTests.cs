using System.Numerics;
using Slingjet.Engine;
using Slingjet.Game.Objects;

namespace Slingjet.Game.Tests.Player;

/// <summary>
/// Which waits follow the time scale: at half speed a scaled wait takes twice as long in real time, a real-time
/// wait does not. At scale 1 the two cannot be told apart, so each wait is started and then run at half speed
/// for a real time that lies between its length and twice its length.
/// </summary>
public class TimeBaseTests
{
    private static readonly Vector2 Launch = new(-150f, -200f);

    [Theory]
    [InlineData("tap timer", 0.15f, true)]     // 0.1 s of real time
    [InlineData("dash", 0.3f, false)]          // 0.2 s of scaled time without gravity
    [InlineData("jets stop", 0.3f, false)]     // emitters stop 0.2 scaled seconds after turning off
    [InlineData("slow motion", 2.5f, false)]   // 2 s of scaled time
    [InlineData("fuel respawn", 2.5f, false)]  // 2 s of scaled time gone
    public void Waits_run_on_their_own_clock(string wait, float realSeconds, bool overAtHalfSpeed)
    {
        using var room = new PlayerRoom();
        Func<bool> isOver;
        switch (wait)
        {
            case "tap timer":
                room.Press(PlayerRoom.Centre);
                isOver = () => !room.Movement.hopping;
                break;
            case "dash":
                room.Pull(Launch);
                room.Release();
                isOver = () => room.Body.GravityScale != 0f;
                break;
            case "jets stop":
                room.Press(PlayerRoom.Centre);
                room.Run(10);
                room.Release(); // a cancel: the jets turn off
                isOver = () => !room.Jetpack.jets[0].particleSystem!.IsEmitting;
                break;
            case "slow motion":
                room.Hover(new Vector3(0f, 4f, 0f));
                room.Movement.SetSlowMotionJumpAvailable(true);
                room.Pull(Launch);
                isOver = () => !room.SlowMotion.doingSlowmotion;
                break;
            case "fuel respawn":
                var fuel = room.Runtime.Instantiate(FuelTemplate.Default, new Vector3(10f, 3f, 0f));
                room.Run(1);
                fuel.GetComponent<Fuel>()!.PickUp(room.Body);
                room.RunSeconds(0.25f); // the pickup's own freeze ends and puts the scale back to 1
                var collider = fuel.GetComponent<Collider>()!;
                isOver = () => collider.Enabled;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(wait), wait, null);
        }
        Assert.False(isOver());

        room.Runtime.Time.TimeScale = 0.5f;
        room.RunSeconds(realSeconds);

        Assert.Equal(overAtHalfSpeed, isOver());
    }
}
