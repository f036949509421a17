// Test classes, and the tests of each, run in a seeded random order when BREWNIX_TEST_ORDER_SEED is set.
[assembly: Xunit.TestCollectionOrderer("TestSupport.ShuffledTestOrder", "TestSupport")]
[assembly: Xunit.TestCaseOrderer("TestSupport.ShuffledTestOrder", "TestSupport")]
