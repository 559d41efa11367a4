namespace VantrySpline;
