using System.Globalization;
using System.Reflection;
using System.Text;
using Morrowick.Engine;

namespace Morrowick.Orbelin.Common.Utility;

internal delegate TValue RefGetter<TOwner, TValue>(ref TOwner owner);
