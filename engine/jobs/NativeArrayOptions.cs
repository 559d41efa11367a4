using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morrowick.Engine;

public enum NativeArrayOptions
{
    ClearMemory = 0,
    UninitializedMemory = 1,
}
