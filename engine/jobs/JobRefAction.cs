using System.Linq.Expressions;
using System.Reflection;

namespace Morrowick.Engine;

internal delegate void JobRefAction<T>(ref T job);
