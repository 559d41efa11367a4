/*
 * Chooses whether a new block is zeroed; uninitialized elements hold arbitrary values until
 * written.
 */
namespace Morrowick.Engine;

public enum NativeArrayOptions
{
    ClearMemory = 0,
    UninitializedMemory = 1,
}
