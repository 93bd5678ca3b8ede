// Validates one glTF binary with the Khronos validator and prints its report as JSON on
// stdout. Usage: node validate-gltf.js VALIDATOR_MODULE_DIR FILE.glb
'use strict';
const fs = require('fs');
const validator = require(process.argv[2]);
const bytes = new Uint8Array(fs.readFileSync(process.argv[3]));
validator.validateBytes(bytes, { maxIssues: 200, writeTimestamp: false })
  .then(report => process.stdout.write(JSON.stringify(report)))
  .catch(error => { process.stderr.write(String(error) + '\n'); process.exit(1); });
