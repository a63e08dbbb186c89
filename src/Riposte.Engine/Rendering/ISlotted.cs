namespace Riposte.Engine.Rendering;

/// <summary>An item that remembers its index in a registry list.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}
