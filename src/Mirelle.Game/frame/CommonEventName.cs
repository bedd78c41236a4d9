namespace Mirelle.Game;

/// <summary>The frame's event codes on <see cref="EventCenter"/>.</summary>
public enum CommonEventName
{
    /// <summary>No payload: the fan count changed.</summary>
    UpdateFans = 0,
    /// <summary>No payload: the diamond count changed.</summary>
    UpdateDiamond = 1,
    UpdatePower = 2,
    UpdateRoom = 3,
    UpdatePowerTime = 4,
    /// <summary>int32 payload: the new language index.</summary>
    UpdateLa = 5,
    UpdatePay = 6,
    ShowGuide = 7,
}
