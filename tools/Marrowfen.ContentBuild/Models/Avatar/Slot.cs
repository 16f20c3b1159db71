namespace Marrowfen.ContentBuild.Models.Avatar;

/// <summary>The avatar's item slots, numbered as the catalogue numbers its item kinds.</summary>
public enum Slot
{
    Suit = 1,
    Up = 2,
    Down = 3,
    Shoes = 4,
    Pupil = 5,
    MakeUp = 6,
    Glasses = 7,
    Earrings = 8,
    Hair = 9,
    Face = 10,
    EyeBrow = 11,
    Eye = 12,
    Eyelid = 13,
    Eyelash = 14,
    Nose = 15,
    Mouth = 16,
    Beard = 17,
    Hat = 18,
    Headwear = 19,
}

public static class Slots
{
    public static bool IsCloth(Slot s) => s is Slot.Suit or Slot.Up or Slot.Down or Slot.Shoes;

    public static bool IsLayer(Slot s) =>
        s is Slot.MakeUp or Slot.EyeBrow or Slot.Eyelid or Slot.Eyelash or Slot.Beard;

    public static bool IsShape(Slot s) => s is Slot.Face or Slot.Eye or Slot.Nose or Slot.Mouth;

    public static bool IsModel(Slot s) => !IsLayer(s) && !IsShape(s) && s != Slot.Pupil;

    /// <summary>The bone an attached item hangs from; clothing hangs from the body root.</summary>
    public static string? AttachBone(Slot s) =>
        s switch
        {
            Slot.Hair => "G_Hair",
            Slot.Hat => "G_Hat",
            Slot.Headwear => "G_Headwear",
            Slot.Earrings or Slot.Glasses => "G_Erhuan",
            _ => null,
        };
}
