namespace Morrowick.Orbelin.Common;
