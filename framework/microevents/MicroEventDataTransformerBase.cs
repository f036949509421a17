using ReriDiraDovo.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// The data asset of one kind that turns its configuration both ways: a spreadsheet row into the cloud
/// configuration map (for the designers' converter), and the cloud map into the kind's configuration record.
/// Both validate their input and throw an <see cref="ArgumentException"/> with their own message for a missing
/// or invalid value. Maps hold the kinds the cloud database delivers: 64-bit integers, doubles, strings,
/// booleans, lists (<see cref="List{T}"/> of object) and maps of string to value.
/// </summary>
public abstract class MicroEventDataTransformerBase
{
    public abstract Dictionary<string, object?> TransformAirtableData(AirtableDataAsset data);

    public abstract object TransformFirestoreData(Dictionary<string, object?> data);
}
