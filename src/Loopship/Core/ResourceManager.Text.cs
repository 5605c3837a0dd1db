namespace Loopship.Core;

/// <summary>Resources: the text tables and their lookups live in this part of the class.</summary>
public partial class ResourceManager
{
}
