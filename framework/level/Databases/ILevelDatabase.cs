/*
 * Exposes the level count without tying callers to a level type.
 */
namespace Morrowick.Orbelin.Common.LevelManagement.Databases;

public interface ILevelDatabase
{
    int LevelCount { get; }
}
