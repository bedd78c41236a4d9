namespace Mirelle.Game;

/// <summary>The sixteen clothing slots. <see cref="Body"/> holds a skin colour id (a <c>Color</c> row), not an item.</summary>
public enum BigEquipType
{
    Body = 1,
    Hair = 2,
    Face = 3,
    Mouth = 4,
    Dress = 5,
    Shirt = 6,
    Coat = 7,
    Pants = 8,
    Skirt = 9,
    Shoes = 10,
    Headacc = 11,
    Glasses = 12,
    Earrings = 13,
    Necklace = 14,
    Bag = 15,
    Wings = 16,
}

/// <summary>Event names of the dress-up system on the event bus.</summary>
public enum DressEnumType
{
    UpdateDressGroup = 100,
    AddFans = 101,
    OneLiveShowDressBtn = 102,
    OnSubscribeBuy = 103,
    OpenSubscriptionPanel = 104,
    PlayBodyDressAni = 105,
    IsOneLiveEnd = 106,
    PlayOneLiveEndAction = 107,
}

/// <summary>Mode of the dress-up screen.</summary>
public enum DressPanelType
{
    Normal = 0,
    OneLive = 1,
}

/// <summary>How a toast's text is given: as it stands, or as a localisation key.</summary>
public enum ToastType
{
    Text = 0,
    LangID = 1,
}

/// <summary>A category tab of the dress-up screen, as the outfit model drives it.</summary>
public interface ITypeItem
{
    void SetShow(bool isShow);

    /// <summary>Refreshes the selected look.</summary>
    void UpdateSelect();
}

/// <summary>An item cell of the dress-up grid, as the outfit model drives it.</summary>
public interface IDressItem
{
    /// <summary>Refreshes the selected look and the badges.</summary>
    void UpdateSelect();
}
