/*
 * Gives the name-formatting tests a non-generic class nested in a generic one.
 */
using Morrowick.Orbelin.Common.ModuleManagement;

namespace Morrowick.Orbelin.Common.Tests.Core;

public sealed class Outer<TA, TB> { public sealed class Inner { } }
