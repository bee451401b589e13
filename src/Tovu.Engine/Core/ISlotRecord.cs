namespace Tovu.Engine.Core;

/// <summary>A record of a <see cref="SlotArray{T}"/>, which tells it every slot it is put in.</summary>
interface ISlotRecord
{
    /// <summary>The record now lives in <paramref name="slot"/>: re-point whatever finds it there.</summary>
    void MovedTo(int slot);
}
