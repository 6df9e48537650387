using DailyDoodle.Rewards;

namespace DailyDoodle.Stage;

/// <summary>The room's open button, which the room shows or hides anew whenever a day starts.</summary>
internal sealed class StageRoom(RoomManager? room)
{
    public void DecideOpenButton() => room?.ShowOpenBtnIfneed();
}
