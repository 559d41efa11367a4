namespace Morrowick.Engine;

/// <summary>
/// On a component type whose contact handler reads the contact during the call and keeps neither it nor its
/// points: such handlers (when every handler of the receiving object is one) share a reused contact, so a
/// contact in play allocates nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ContactNotKeptAttribute : Attribute;
